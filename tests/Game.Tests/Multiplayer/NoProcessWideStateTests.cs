using System.Reflection;
using System.Runtime.CompilerServices;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer;

/// <summary>
/// Several peers of a match run in one process, so a plain static field that changes is shared by all of them
/// (one peer's match manager found by another, one peer's events heard by all). Such state goes in an
/// <see cref="EngineLocal{T}"/> or <see cref="EngineStatic{T}"/>; this catches a static that slipped past.
/// </summary>
public class NoProcessWideStateTests
{
    [Theory]
    [InlineData(typeof(tk_UpdateManager))]
    [InlineData(typeof(Engine))]
    public void NoAssemblyKeepsChangeableStateInPlainStaticFields(Type fromAssembly)
    {
        var offenders = new List<string>();
        foreach (var type in fromAssembly.Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Auto-properties keep their value in a generated field: those count; other generated fields are caches.
                var autoProperty = field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute))
                    || (field.IsDefined(typeof(CompilerGeneratedAttribute)) && !autoProperty))
                {
                    continue;
                }

                offenders.Add($"{type.FullName}.{field.Name}");
            }
        }

        Assert.Empty(offenders.Except(AllowedProcessWide));
    }

    // Deliberately process-wide: identity counters bumped atomically, so ids stay unique across every engine; the
    // count of curve edits, bumped atomically, since one curve is shared by every engine's animators and each
    // engine's clip readings must see an edit made from any of them; and the two hooks the executable sets once at
    // start (console echo, the embedded room service's factory).
    private static readonly string[] AllowedProcessWide =
    [
        "Skirmish.Platform.Log.<EchoToConsole>k__BackingField",
        "Skirmish.Platform.Network.RoomNetwork.<EmbeddedServerFactory>k__BackingField",
        "Skirmish.Platform.EngineLocalSlots.s_count",
        "Skirmish.Platform.EngineObject.s_nextId",
        "Skirmish.Platform.Audio.AudioVoice.s_nextId",
        "Skirmish.Platform.Animation.AnimationCurve.s_edits",
    ];
}
