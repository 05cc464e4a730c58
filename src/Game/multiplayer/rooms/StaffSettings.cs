using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The staff password verifiers, kept out of the shipped settings: one line per staff name in
/// <see cref="FileName"/> in the data folder, "UserName verifier" (see <see cref="StaffVerifier"/>). A staff
/// name with no verifier stays reserved and signs no one in.
/// </summary>
public static class StaffSettings
{
    public const string FileName = "staff-verifiers.txt";

    // One per engine, so each peer of a match has its own.
    private static readonly EngineStatic<Dictionary<string, string>?> s_verifiersBox = new();

    private static Dictionary<string, string>? s_verifiers
    {
        get => s_verifiersBox.Value;
        set => s_verifiersBox.Value = value;
    }

    /// <summary>Verifiers by staff name; read from the data folder on first use, and replaceable by the host or a test.</summary>
    public static IReadOnlyDictionary<string, string> Verifiers => s_verifiers ??= Load(Path.Combine(Application.DataDirectory, FileName));

    public static void Use(IReadOnlyDictionary<string, string> verifiers)
        => s_verifiers = new Dictionary<string, string>(verifiers, StringComparer.Ordinal);

    /// <summary>The verifier of a staff name, or empty.</summary>
    public static string VerifierOf(string userName) => Verifiers.GetValueOrDefault(userName, string.Empty);

    /// <summary>Reads a verifier file; a missing file means no verifiers, and a bad line is skipped with a warning.</summary>
    public static Dictionary<string, string> Load(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return map;
        }

        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (IOException e)
        {
            Log.Warning($"Staff verifiers could not be read ({e.Message}); no staff can sign in.");
            return map;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Staff verifiers could not be read ({e.Message}); no staff can sign in.");
            return map;
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var space = line.LastIndexOf(' ');
            var name = space > 0 ? line[..space].Trim() : string.Empty;
            var verifier = space > 0 ? line[(space + 1)..] : string.Empty;
            if (name.Length == 0 || !StaffVerifier.IsWellFormed(verifier))
            {
                Log.Warning($"{FileName} line {i + 1} is not \"name verifier\"; skipped.");
                continue;
            }

            map[name] = verifier;
        }

        return map;
    }
}
