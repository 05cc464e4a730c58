using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The look pad: a free finger dragged anywhere turns the view, never one that went down on a control.</summary>
[RunOrder(-50)]
public sealed class tk_TouchPad : Behaviour
{
    /// <summary>This frame's finger movement, screen pixels.</summary>
    public float Horizontal;

    public float Vertical;

    public int m_TouchID = -1;

    public PointerSample m_Touch;

    /// <summary>The scene's look pad, found on first use.</summary>
    public static tk_TouchPad? Instance
    {
        get
        {
            var cached = s_instance.Value;
            if (cached.pad == null)
            {
                cached.pad = GameObject.FindObjectOfType<tk_TouchPad>();
            }

            return cached.pad == null ? null : cached.pad;
        }
    }

    protected override void OnFrame()
    {
        m_TouchID = TouchIgnoreList.GetUsableTouch();
        Horizontal = 0f;
        Vertical = 0f;

        // With no finger to read (the look finger just lifted), the view stops rather than keeping the last movement.
        if (m_TouchID == -1)
        {
            return;
        }

        foreach (var p in TouchIgnoreList.Pointers)
        {
            if (p.Id != m_TouchID)
            {
                continue;
            }

            m_Touch = p;
            if (p.Phase == TouchPhase.Moved)
            {
                Horizontal = p.Delta.X;
                Vertical = p.Delta.Y;
            }

            break;
        }
    }

    public Vector2 GetInput(float sensitivity) => new(Horizontal * sensitivity * Time.DeltaTime, Vertical * sensitivity * Time.DeltaTime);

    private static readonly EngineLocal<Cache> s_instance = new(() => new Cache());

    private sealed class Cache
    {
        public tk_TouchPad? pad;
    }
}
