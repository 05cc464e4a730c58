namespace Skirmish.Platform.Network;

/// <summary>
/// The templates that may be created over the network. A name that arrives from a peer is only ever looked up
/// here, so no peer can make another create an object the game did not mean to share.
/// </summary>
public static class NetworkTemplates
{
    private static HashSet<string> s_names => S.names;

    public static void Register(string templateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        s_names.Add(templateName);
    }

    /// <summary>Registers the template builder and allows it over the network in one step.</summary>
    public static void Register(string templateName, Action<GameObject> build)
    {
        Templates.Register(templateName, build);
        Register(templateName);
    }

    public static bool IsAllowed(string? templateName) => templateName is not null && s_names.Contains(templateName) && Templates.Exists(templateName);

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public HashSet<string> names = new(StringComparer.Ordinal);
    }
}
