/*
 * Tracks the player's water state from trigger events and the camera's from a check on each frame,
 * as two separate paths. Enter and stay events lead to EnterWater, which compares the capsule's
 * height with the water top and writes the walker's flags; leaving the volume clears them. OnFrame
 * tests a point near the camera and starts, keeps up or stops the underwater look, with
 * effectsState making start and stop run once per change. OnStarted must come first, because it
 * finds the volume and saves the scene's fog and light settings that surfacing puts back.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// A body of water (its trigger collider is the volume, its top face the surface): sets the walker's wading,
/// swimming and breath states, makes splashes, ripples and a trail, and switches the underwater look and sound
/// while the camera is below the surface.
/// </summary>
public sealed class WaterZone : Behaviour, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public Footsteps? FootstepsComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public GameObject? playerObj;
    public Transform? mainCamTransform;
    public CameraControl? CameraControlComponent;

    public bool swimTimeState;
    /// <summary>
    /// Starts well in the past so that the 0.6 s gap between splashes does not swallow one made as
    /// the level begins.
    /// </summary>
    public float lastSplashTime = -10f;
    public Vector3 splashPos;
    public float rippleEmitTime;
    public float rippleEmitDelay = 0.5f;
    public float splashTrailTime;
    public Vector3 trailPos;

    public GameObject? waterSplash;
    public GameObject? rippleEffect;
    public GameObject? bubblesEffect;
    public GameObject? splashTrail;

    public AudioClip? underwaterSound;
    public AudioSource? underwaterAudioSource;
    public List<AudioSource> aboveWaterAudioSources = new();
    public GameObject? waterPlane;
    /// <summary>
    /// Shown while the camera is above water and hidden below, the opposite of waterPlane.
    /// </summary>
    public GameObject? waterPlaneTop;
    public float underwaterYpos;
    public float particlesYPos;
    public float particleForwardPos = 3.25f;
    public bool changeSunlightColor;
    public Light? SunlightObj;
    public Color underwaterSunightColor = new(0.3f, 0.5f, 0.6f);
    public Color origSunightColor = Color.White;
    public bool underwaterLightEnabled = true;
    public Color underwaterLightColor = new(0.1f, 0.25f, 0.32f);
    public bool useCausticsLight;
    public Light? causticsLight;
    public Texture[] frames = [];
    public int fps = 30;
    public int index;
    /// <summary>
    /// True while the underwater look is applied, which also means the global render settings
    /// currently hold this zone's values.
    /// </summary>
    public bool effectsState;
    public bool underwaterFogEnabled = true;
    public FogMode underwaterFogMode = FogMode.Linear;
    public Color underwaterFogColor = new(0.12f, 0.3f, 0.36f);
    public float underwaterFogDensity = 0.15f;
    public float underwaterLinearFogStart;
    public float underwaterLinearFogEnd = 15f;
    /// <summary>
    /// This and the orig fields below are overwritten from the scene in OnStarted, so their initial
    /// values here do not last. They are read once, and each surfacing returns to that start-up
    /// look.
    /// </summary>
    public bool fogEnabled;
    public FogMode origFogMode = FogMode.Linear;
    public Color origFogColor;
    public Color origLightColor;
    public float origFogDensity = 0.15f;
    public float origLinearFogStart = 15f;
    public float origLinearFogEnd = 30f;

    /// <summary>Below the surface the sky is the water's own colour too.</summary>
    public bool tintSky = true;
    /// <summary>
    /// Unlike fog and light, the sky colours are saved at each dive, just before they are tinted.
    /// </summary>
    private Color _origSkyTop;
    private Color _origSkyHorizon;
    private Color _origSkyBottom;

    private Collider? _volume;
    /// <summary>
    /// The previous swimming and breath states, kept so EnterWater can stamp a start time on the
    /// change and not on each stay event.
    /// </summary>
    private bool _swimmingLast;
    private bool _breathLast;

    /// <summary>Splashes made so far, and whether the last one played flat (the player's own).</summary>
    public int splashCount { get; private set; }

    public bool lastSplashWasFlat { get; private set; }

    /// <summary>
    /// Read afresh from the collider's bounds, so it follows a volume that moves; before start, or
    /// without a collider, the object's own height stands in.
    /// </summary>
    public float WaterTop => _volume != null ? _volume.Bounds.Max.Y : Transform.Position.Y;

    protected override void OnStarted()
    {
        _volume = GameObject.GetComponent<Collider>();
        var player = PlayerLookup.FromCamera();
        if (player != null)
        {
            playerObj = player.GameObject;
            if (FPSWalkerComponent == null)
            {
                FPSWalkerComponent = player.FPSWalkerComponent;
            }
        }

        if (FPSWalkerComponent != null)
        {
            playerObj = FPSWalkerComponent.GameObject;
            if (FootstepsComponent == null)
            {
                FootstepsComponent = FPSWalkerComponent.footstepsComponent;
            }

            if (_volume != null && FPSWalkerComponent.leanCol != null)
            {
                // Keeps the leaning head collider from touching the volume, so water contact is
                // judged by the player's other colliders.
                Physics.IgnoreCollision(_volume, FPSWalkerComponent.leanCol);
            }
        }

        var cam = Camera.Main;
        if (cam != null)
        {
            mainCamTransform = cam.Transform;
            CameraControlComponent = cam.GameObject.GetComponent<CameraControl>();
        }

        if (WeaponEffectsComponent == null)
        {
            WeaponEffectsComponent = WeaponEffects.Find();
        }

        if (WeaponEffectsComponent != null)
        {
            waterSplash = WeaponEffectsComponent.waterSplash;
            rippleEffect = WeaponEffectsComponent.rippleEffect;
            bubblesEffect = WeaponEffectsComponent.bubblesEffect;
            splashTrail = WeaponEffectsComponent.splashTrail;
        }

        // A new source is added here, replacing whatever the field held. A spatial blend of 0
        // makes the loop sound the same wherever the zone lies.
        underwaterAudioSource = GameObject.AddComponent<AudioSource>();
        underwaterAudioSource.PlayOnCreated = false;
        underwaterAudioSource.Clip = underwaterSound;
        underwaterAudioSource.Loop = true;
        underwaterAudioSource.SpatialBlend = 0f;

        fogEnabled = RenderSettings.Fog;
        origFogMode = RenderSettings.FogMode;
        origFogColor = RenderSettings.FogColor;
        origFogDensity = RenderSettings.FogDensity;
        origLinearFogStart = RenderSettings.FogStartDistance;
        origLinearFogEnd = RenderSettings.FogEndDistance;
        origLightColor = RenderSettings.AmbientLight;
        if (SunlightObj == null)
        {
            SunlightObj = Light.FirstDirectional();
        }

        if (SunlightObj != null)
        {
            origSunightColor = SunlightObj.Color;
        }

        if (waterPlane != null)
        {
            // The height is kept because KeepUnderwaterEffects moves the plane with the player and
            // must hold it at this level.
            underwaterYpos = waterPlane.Transform.Position.Y;
            waterPlane.SetActive(false);
        }

        if (causticsLight != null)
        {
            causticsLight.Enabled = false;
        }

        if (waterPlaneTop != null)
        {
            waterPlaneTop.SetActive(true);
        }

        ClearWalkerFlags();
        if (causticsLight != null)
        {
            // The light's own intensity is the fixed base that NextFrame scales, so the ripple
            // does not build up from image to image.
            _causticsIntensity = causticsLight.Intensity;
        }

        foreach (var frame in frames)
        {
            // Brightness is measured once per distinct texture, as reading each pixel would be too
            // slow to repeat at every image change.
            if (frame != null && !_frameBrightness.ContainsKey(frame))
            {
                _frameBrightness[frame] = MeanBrightness(frame);
            }
        }

        // The first change comes after one interval, about 0.033 s at 30 fps. The check on fps
        // also keeps the division from giving an endless interval.
        if (frames.Length > 0 && fps > 0)
        {
            InvokeRepeating(nameof(NextFrame), 1f / fps, 1f / fps);
        }
    }

    private readonly Dictionary<Texture, float> _frameBrightness = new();
    private float _causticsIntensity = 1f;

    private static float MeanBrightness(Texture t)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // The three channels weigh the same: a pixel of 0.3, 0.6 and 0.9 counts as 0.6. A
                // texture with no pixels ends as 0 instead of a division by zero.
                sum += (c.R + c.G + c.B) / 3f;
            }
        }

        return t.Width * t.Height > 0 ? sum / (t.Width * t.Height) : 0f;
    }

    /// <summary>The next caustics image on the caustics light.</summary>
    public void NextFrame()
    {
        if (frames.Length == 0)
        {
            return;
        }

        // Steps before it shows, so a run from index 0 begins with the second image; with three
        // images the order is 1, 2, 0.
        index = (index + 1) % frames.Length;
        if (causticsLight != null)
        {
            causticsLight.Cookie = frames[index];

            // Where the image is not projected, its brightness still ripples the light.
            if (frames[index] is { } frame && _frameBrightness.TryGetValue(frame, out var b))
            {
                // A black image gives 0.6 of the base intensity, a white one 1.4, and a mean
                // brightness of 0.5 leaves it unchanged.
                causticsLight.Intensity = _causticsIntensity * (0.6f + (0.8f * b));
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var now = Time.TimeSinceStart;
        var go = other.GameObject;
        var isPlayer = PlayerLookup.IsPlayer(other);
        if (isPlayer)
        {
            var walker = go.GetComponentInParent<FPSRigidBodyWalker>();
            // A grounded walker who is not jumping leaves here without any state set; the stay
            // events that follow call EnterWater for him.
            if (walker == null || (!walker.jumping && walker.grounded))
            {
                // Walking in makes no splash.
                return;
            }

            EnterWater(other);
            Splash(other.Transform.Position, flat: true, now);
            return;
        }

        var splashes = go.Tag is "Usable" or "Metal" or "Wood" or "Glass" or "Flesh" || go.Name == "Chest";
        // Things already deeper than 0.4 below the surface make no splash: with the top at 10, one
        // at 9.7 splashes and one at 9.5 does not. The 0.6 s gap is shared by the whole zone and
        // counts from the player's splashes too, though his own are not held back by it.
        if (!splashes || other.Transform.Position.Y <= WaterTop - 0.4f || now - lastSplashTime <= 0.6f)
        {
            return;
        }

        Splash(other.Transform.Position, flat: false, now);
    }

    private void Splash(Vector3 at, bool flat, float now)
    {
        var clip = FootstepsComponent != null ? FootstepsComponent.waterLand : null;
        if (clip != null)
        {
            PlayAudioAtPos.PlayClipAt(clip, at, 1f, flat ? 0f : 1f, 1f, 1f, 500f);
        }

        // The sound plays where the body is, but the effect is lifted to just above the surface,
        // whatever the body's depth.
        splashPos = new Vector3(at.X, WaterTop + 0.01f, at.Z);
        Emit(waterSplash, splashPos);
        lastSplashTime = now;
        splashCount++;
        lastSplashWasFlat = flat;
    }

    private static void Emit(GameObject? effect, Vector3 at)
    {
        if (effect == null)
        {
            return;
        }

        // The effect object is shared and moved to each new spot, not copied, so a burst takes
        // over the one object for its kind.
        effect.SetActive(true);
        effect.Transform.Position = at;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
        {
            // One call releases about a second's worth of particles at the system's rate. A rate
            // of 0.3 rounds to 0 and is raised to 1, so something shows.
            ps.Emit(Math.Max(1, (int)MathF.Round(ps.EmissionRate)));
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (PlayerLookup.IsPlayer(other))
        {
            EnterWater(other);
        }
    }

    public void EnterWater(Collider other)
    {
        // The zone's known walker wins over the one that owns the collider; the search up the
        // hierarchy is for a zone that found no walker at start.
        var walker = FPSWalkerComponent != null ? FPSWalkerComponent : other.GameObject.GetComponentInParent<FPSRigidBodyWalker>();
        if (walker == null)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        var wTop = WaterTop;
        var pTop = other.Bounds.Max.Y;
        walker.inWater = true;
        // Measured down from the capsule's top. With the water at 10, swimming holds up to a top
        // of 10.95 and belowWater up to 10.9, so a sinking player passes the swimming mark first.
        walker.swimming = pTop - 0.95f <= wTop;
        if (walker.swimming && !_swimmingLast)
        {
            walker.swimStartTime = now;
            swimTimeState = true;
        }

        _swimmingLast = walker.swimming;
        walker.belowWater = walker.swimming && pTop - 0.9f <= wTop;
        var eye = EyeLevel(walker, other);
        // Eyes level with the surface count as under. The early return also skips ripples and
        // trail, which belong to a body that breaks the surface.
        if (eye <= wTop)
        {
            if (!_breathLast)
            {
                walker.diveStartTime = now;
            }

            walker.holdingBreath = true;
            _breathLast = true;
            return;
        }

        walker.holdingBreath = false;
        _breathLast = false;
        var surface = new Vector3(walker.Transform.Position.X, wTop + 0.0005f, walker.Transform.Position.Z);
        // Standing still gives a ripple every half second by default; moving gives a trail at most
        // about 13 times a second. Each has its own timer, so switching between them does not
        // delay the other.
        if (!walker.moving)
        {
            if (now - rippleEmitTime > rippleEmitDelay)
            {
                Emit(rippleEffect, surface);
                rippleEmitTime = now;
            }
        }
        else if (now - splashTrailTime > 0.075f)
        {
            trailPos = surface;
            Emit(splashTrail, surface);
            splashTrailTime = now;
        }
    }

    /// <summary>The player's eyes: the top of his capsule lowered by the walker's eye offset.</summary>
    public static float EyeLevel(FPSRigidBodyWalker walker, Collider capsule) => capsule.Bounds.Max.Y + walker.eyeHeight;

    public void OnTriggerExit(Collider other)
    {
        if (PlayerLookup.IsPlayer(other))
        {
            ClearWalkerFlags();
        }
    }

    private void ClearWalkerFlags()
    {
        // The zone's own memory is cleared before the walker check, so the next entry counts as a
        // fresh swim and dive even with no walker.
        swimTimeState = false;
        _swimmingLast = false;
        _breathLast = false;
        var walker = FPSWalkerComponent;
        if (walker == null)
        {
            return;
        }

        walker.inWater = false;
        walker.swimming = false;
        walker.belowWater = false;
        walker.holdingBreath = false;
        walker.canWaterJump = true;
    }

    protected override void OnFrame()
    {
        // A player object switched off inside the water is treated as having left it, so the flags
        // and the underwater look do not wait for an exit event.
        if (playerObj != null && !playerObj.ActiveInHierarchy)
        {
            ClearWalkerFlags();
            StopUnderwaterEffects();
            return;
        }

        if (mainCamTransform == null || _volume == null)
        {
            return;
        }

        // The test point lies 0.2 below the camera along its own up, so a level camera at 10.15
        // over water at 10 already counts as under. The test uses the volume itself, so being
        // lower than the surface but beside the water does not count.
        var probe = mainCamTransform.Position - (mainCamTransform.Up * 0.2f);
        if (_volume.Contains(probe))
        {
            StartUnderwaterEffects();
            KeepUnderwaterEffects();
        }
        else
        {
            StopUnderwaterEffects();
        }
    }

    public void StartUnderwaterEffects()
    {
        // A second run while under would save the tinted sky as the original and lose the real
        // colours.
        if (effectsState)
        {
            return;
        }

        effectsState = true;
        if (underwaterAudioSource != null && underwaterAudioSource.Clip != null)
        {
            underwaterAudioSource.Play();
        }

        foreach (var source in aboveWaterAudioSources)
        {
            // Paused rather than stopped, so these sounds go on from the same place after
            // surfacing.
            if (source != null)
            {
                source.Pause();
            }
        }

        if (bubblesEffect != null)
        {
            bubblesEffect.SetActive(true);
        }

        RenderSettings.Fog = underwaterFogEnabled;
        RenderSettings.FogMode = underwaterFogMode;
        RenderSettings.FogColor = underwaterFogColor;
        RenderSettings.FogDensity = underwaterFogDensity;
        RenderSettings.FogStartDistance = underwaterLinearFogStart;
        RenderSettings.FogEndDistance = underwaterLinearFogEnd;
        if (underwaterLightEnabled)
        {
            RenderSettings.AmbientLight = underwaterLightColor;
        }

        if (tintSky)
        {
            // The saving must come before the three writes below, which replace the same settings.
            _origSkyTop = RenderSettings.SkyTop;
            _origSkyHorizon = RenderSettings.SkyHorizon;
            _origSkyBottom = RenderSettings.SkyBottom;
            RenderSettings.SkyTop = underwaterFogColor;
            RenderSettings.SkyHorizon = underwaterFogColor;
            RenderSettings.SkyBottom = underwaterFogColor;
        }

        if (changeSunlightColor && SunlightObj != null)
        {
            SunlightObj.Color = underwaterSunightColor;
        }

        if (waterPlane != null)
        {
            waterPlane.SetActive(true);
        }

        if (useCausticsLight && causticsLight != null)
        {
            causticsLight.Enabled = true;
        }

        if (waterPlaneTop != null)
        {
            waterPlaneTop.SetActive(false);
        }

        if (CameraControlComponent != null)
        {
            CameraControlComponent.viewUnderwater = true;
        }
    }

    private void KeepUnderwaterEffects()
    {
        var walker = FPSWalkerComponent;
        // The plane follows the player sideways at its fixed height, so a small plane can cover
        // the view wherever he dives.
        if (walker != null && walker.holdingBreath && waterPlane != null)
        {
            var p = walker.Transform.Position;
            waterPlane.Transform.Position = new Vector3(p.X, underwaterYpos, p.Z);
        }

        if (bubblesEffect == null || mainCamTransform == null)
        {
            return;
        }

        var wTop = WaterTop;
        var cam = mainCamTransform.Position;
        var flatForward = mainCamTransform.Forward;
        // Near the surface the bubbles sit straight below, 1.04 under the top: with water at 10
        // and the camera at 9.5 they go to 8.96. Deeper down they go ahead of the camera along its
        // full view direction, which includes its pitch despite the variable's name.
        var at = wTop - cam.Y < 1.04f
            ? new Vector3(cam.X, wTop - 1.04f, cam.Z)
            : cam + (flatForward * particleForwardPos);
        particlesYPos = at.Y;
        bubblesEffect.Transform.Position = at;
        foreach (var ps in bubblesEffect.GetComponentsInChildren<ParticleSystem>())
        {
            // Particles are released by hand for each frame: a rate of 60 over 0.02 s is 1.2,
            // which rounds to one.
            var burst = (int)MathF.Round(ps.EmissionRate * Time.DeltaTime);
            if (burst > 0)
            {
                ps.Emit(burst);
            }
        }
    }

    public void StopUnderwaterEffects()
    {
        // OnFrame calls this on each frame out of the water. Without the check it would keep
        // writing the saved values over the scene's settings, including sky colours that no dive
        // has saved yet.
        if (!effectsState)
        {
            return;
        }

        effectsState = false;
        if (underwaterAudioSource != null)
        {
            underwaterAudioSource.Pause();
        }

        foreach (var source in aboveWaterAudioSources)
        {
            if (source != null)
            {
                source.UnPause();
            }
        }

        if (bubblesEffect != null)
        {
            bubblesEffect.SetActive(false);
        }

        RenderSettings.Fog = fogEnabled;
        RenderSettings.FogMode = origFogMode;
        RenderSettings.FogColor = origFogColor;
        RenderSettings.FogDensity = origFogDensity;
        RenderSettings.FogStartDistance = origLinearFogStart;
        RenderSettings.FogEndDistance = origLinearFogEnd;
        RenderSettings.AmbientLight = origLightColor;
        // tintSky must not change during a dive: switched on midway, it would restore colours that
        // were not saved for this dive, and switched off, it would leave the tint in place.
        if (tintSky)
        {
            RenderSettings.SkyTop = _origSkyTop;
            RenderSettings.SkyHorizon = _origSkyHorizon;
            RenderSettings.SkyBottom = _origSkyBottom;
        }

        if (changeSunlightColor && SunlightObj != null)
        {
            SunlightObj.Color = origSunightColor;
        }

        if (waterPlane != null)
        {
            waterPlane.SetActive(false);
        }

        // Switched off whatever useCausticsLight says, so turning that option off during a dive
        // does not leave the light on.
        if (causticsLight != null)
        {
            causticsLight.Enabled = false;
        }

        if (waterPlaneTop != null)
        {
            waterPlaneTop.SetActive(true);
        }

        if (CameraControlComponent != null)
        {
            CameraControlComponent.viewUnderwater = false;
        }
    }
}
