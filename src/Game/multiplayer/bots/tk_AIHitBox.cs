using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>One body part of a bot that shots can hit; the head takes a head shot.</summary>
public sealed class tk_AIHitBox : Behaviour
{
    public const string BotTag = "AI";

    public tk_AIHealth? Health;
    public bool isHead;
    public float Multiplier = 1f;
}
