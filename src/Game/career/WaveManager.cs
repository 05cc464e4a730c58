/*
 * Drives a cycle of waves: OnStarted gathers the texts and calls NextWave, which runs StartWave as
 * a named sequence. StartWave picks the wave, loads its numbers into the paused spawners, counts
 * down, releases them and hands over to FadeWarmupText. Each later wave needs another call to
 * NextWave. NpcsToSpawn and killedNpcs carry the wave's progress, and OnPhysicsStep passes their
 * difference to the wave texts when it changes. The warm-up colours and positions are fields
 * because StartWave, the fade and the helpers share them.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>
/// Runs numbered waves over its spawners: a warm-up countdown, then each spawner makes its share of the wave;
/// when every soldier of the wave is dead the next warm-up begins. After the last wave the numbering starts at 1.
/// </summary>
public sealed class WaveManager : Behaviour
{
    /// <summary>How long "WAVE COMPLETE" stays before the countdown runs.</summary>
    public const float CompleteNoticeTime = 3f;

    /// <summary>How long "INCOMING WAVE" stays after the countdown reaches zero.</summary>
    public const float IncomingNoticeTime = 2.75f;

    public IPlayerTarget? FPSPlayerComponent;
    public List<NPCSpawner> NpcSpawners = new();
    public List<MultiDimensionalInt> waves = new();
    public float warmupTime = 30f;
    /// <summary>
    /// Time of the last wave-complete notice; -512 lies far enough back that the first countdown
    /// isn't held up.
    /// </summary>
    public float startTime = -512f;
    public float countDown;
    public int NpcsToSpawn;
    public int killedNpcs;
    /// <summary>
    /// Counts from 1, so its entry is waves[waveNumber - 1]; the 0 at the start makes the first
    /// StartWave pick wave 1.
    /// </summary>
    public int waveNumber;
    public AudioClip? waveStartFx;
    public AudioClip? waveEndFx;
    public AudioSource? asource;
    /// <summary>
    /// Set once the spawners are released, so the loop in StartWave does that a single time per
    /// run.
    /// </summary>
    public bool fxPlayed;
    /// <summary>
    /// Set once the end-of-wave effects have run and cleared at the next release, so a warm-up
    /// restarted in between doesn't repeat them.
    /// </summary>
    public bool fxPlayed2;
    /// <summary>
    /// Tells a wrap to wave 1 after the last wave from the very first wave 1, which has no finished
    /// wave to announce.
    /// </summary>
    public bool lastWave;
    public GameObject? WaveText;
    public GameObject? WaveTextShadow;
    public GameObject? WarmupText;
    public GameObject? WarmupTextShadow;
    public Color tempColor;
    public Color tempColor2;
    public Text? WarmupUIText1;
    public Text? WarmupUIText2;
    public Vector2 warmupTextPos1Orig;
    public Vector2 warmupTextPos2Orig;
    public Vector2 warmupTextPos1;
    public Vector2 warmupTextPos2;

    private WaveText? _wave1;
    private WaveText? _wave2;
    private WarmupText? _warmup1;
    private WarmupText? _warmup2;

    protected override void OnStarted()
    {
        FPSPlayerComponent = GameObject.FindObjectOfType<IPlayerTarget>();
        asource = GameObject.AddComponent<AudioSource>();
        asource.SpatialBlend = 0f;
        asource.PlayOnCreated = false;
        // Must come before the component lookups below, which read the objects it fills in.
        TakePlayerTexts();
        _wave1 = WaveText != null ? WaveText.GetComponent<WaveText>() : null;
        _wave2 = WaveTextShadow != null ? WaveTextShadow.GetComponent<WaveText>() : null;
        _warmup1 = WarmupText != null ? WarmupText.GetComponent<WarmupText>() : null;
        _warmup2 = WarmupTextShadow != null ? WarmupTextShadow.GetComponent<WarmupText>() : null;
        ShowWave();
        WarmupUIText1 = WarmupText != null ? WarmupText.GetComponent<Text>() : null;
        WarmupUIText2 = WarmupTextShadow != null ? WarmupTextShadow.GetComponent<Text>() : null;
        // Colour and position are read before NextWave, because StartWave reuses them to undo a
        // fade.
        if (WarmupUIText1 != null)
        {
            tempColor = WarmupUIText1.Color;
            warmupTextPos1Orig = warmupTextPos1 = WarmupUIText1.Rect.AnchoredPosition;
        }

        if (WarmupUIText2 != null)
        {
            tempColor2 = WarmupUIText2.Color;
            warmupTextPos2Orig = warmupTextPos2 = WarmupUIText2.Rect.AnchoredPosition;
        }

        ShowCountDown();
        NextWave();
    }

    /// <summary>Texts the scene did not give come from the player's own wave HUD.</summary>
    private void TakePlayerTexts()
    {
        var player = FPSPlayerComponent != null ? FPSPlayerComponent.GameObject.GetComponent<FPSPlayer>() : GameObject.FindObjectOfType<FPSPlayer>();
        if (player == null)
        {
            return;
        }

        // Engine objects are tested with ==, which knows a destroyed one; ??= would not.
        if (WaveText == null)
        {
            WaveText = player.WaveText;
        }

        if (WaveTextShadow == null)
        {
            WaveTextShadow = player.WaveTextShadow;
        }

        if (WarmupText == null)
        {
            WarmupText = player.WarmupText;
        }

        if (WarmupTextShadow == null)
        {
            WarmupTextShadow = player.WarmupTextShadow;
        }
    }

    protected override void OnPhysicsStep()
    {
        // Only _wave1 is compared, and ShowWave then updates both texts. With 12 to spawn and 5
        // killed, 7 is shown until the count changes.
        var remaining = NpcsToSpawn - killedNpcs;
        if (_wave1 != null && _wave1.waveGui2 != remaining)
        {
            ShowWave();
        }
    }

    /// <summary>
    /// Starts the warm-up for the next wave. A wave can be cleared while the last warm-up's notices are still up,
    /// so whatever is left of that run stops first: two runs would count down twice as fast and fade the new texts.
    /// </summary>
    public void NextWave()
    {
        StopSequence(nameof(StartWave));
        StopSequence(nameof(FadeWarmupText));
        // A stopped run never reaches its end, where it would have cleared this; without it the next wave never starts.
        fxPlayed = false;
        StartSequence(nameof(StartWave), StartWave());
    }

    /// <summary>
    /// Runs one wave's warm-up across frames. There is no yield before the loop, so the texts don't
    /// draw a half-prepared wave. With warmupTime 30 the first wave's spawners are released after
    /// about 30 seconds and the loop ends at about 32.75; after a finished wave the notice adds
    /// about 3 seconds to both.
    /// </summary>
    public IEnumerator StartWave()
    {
        countDown = warmupTime;
        ShowCountDown();
        NpcsToSpawn = 0;
        killedNpcs = 0;

        // With three waves the number goes 0, 1, 2, 3, 1. The first branch catches a number beyond
        // the list, such as the 1 that an earlier run leaves when the list is empty.
        if (waveNumber > waves.Count)
        {
            waveNumber = 1;
        }
        else if (waveNumber < waves.Count)
        {
            waveNumber++;
        }
        else
        {
            waveNumber = 1;
            lastWave = true;
        }

        // A finished fade leaves alpha at 0, so the texts must be made opaque again.
        tempColor = tempColor.WithAlpha(1f);
        tempColor2 = tempColor2.WithAlpha(1f);
        SetWarmupFlags(begins: false, complete: null);

        if (waveNumber > 1 || lastWave)
        {
            // Holds the countdown back for CompleteNoticeTime, which the loop measures from here.
            startTime = Time.TimeSinceLevelLoad;
            SetWarmupFlags(begins: null, complete: true);
            if (!fxPlayed2)
            {
                if (asource != null && waveEndFx != null)
                {
                    asource.PlayOneShot(waveEndFx, 1f);
                }

                if (FPSPlayerComponent != null)
                {
                    FPSPlayerComponent.ActivateBulletTime(1f);
                }

                fxPlayed2 = true;
            }

            lastWave = false;
        }

        if (waves.Count == 0)
        {
            Log.Warning($"WaveManager '{Name}': no waves to run.");
            yield break;
        }

        var wave = waves[waveNumber - 1];
        for (var i = 0; i < NpcSpawners.Count; i++)
        {
            var spawner = NpcSpawners[i];
            if (spawner == null)
            {
                continue;
            }

            if (i >= wave.NpcCounts.Count || i >= wave.NpcLoads.Count || i >= wave.NpcDelay.Count || i >= wave.NpcTypes.Count)
            {
                Log.Warning($"WaveManager '{Name}': wave {waveNumber} has no entry for spawner {i}; it sits this wave out.");
                // Left out of the total, so the remaining count doesn't include soldiers this
                // spawner won't make.
                spawner.pauseSpawning = true;
                spawner.NpcsToSpawn = 0;
                continue;
            }

            spawner.NPCPrefab = wave.NpcTypes[i];
            spawner.NpcsToSpawn = wave.NpcCounts[i];
            spawner.maxActiveNpcs = wave.NpcLoads[i];
            spawner.spawnDelay = wave.NpcDelay[i];
            NpcsToSpawn += wave.NpcCounts[i];
            // The spawner stays paused while it is set up; the pause is lifted for all of them
            // together when the countdown ends.
            spawner.pauseSpawning = true;
            spawner.spawnedNpcAmt = 0;
            spawner.huntPlayer = true;
            spawner.unlimitedSpawning = false;
        }

        ShowWave();

        while (true)
        {
            // Puts the texts back at rest in every pass, so the fade that follows starts from
            // there.
            PlaceWarmupTexts(warmupTextPos1Orig, warmupTextPos2Orig);
            if (Time.TimeSinceLevelLoad - startTime > CompleteNoticeTime)
            {
                // The flag alone redraws nothing; the new countDown below is what makes WarmupText
                // draw again.
                SetWarmupFlags(begins: null, complete: false);
                countDown -= Time.DeltaTime;
                ShowCountDown();
            }

            ShowWarmupTexts(true);
            if (countDown <= 0f && !fxPlayed)
            {
                foreach (var spawner in NpcSpawners)
                {
                    if (spawner != null)
                    {
                        spawner.pauseSpawning = false;
                    }
                }

                SetWarmupFlags(begins: true, complete: null);
                if (asource != null && waveStartFx != null)
                {
                    asource.PlayOneShot(waveStartFx, 1f);
                }

                fxPlayed = true;
                fxPlayed2 = false;
            }

            // The countdown runs on below zero, which times the notice and keeps WarmupText
            // redrawing.
            if (countDown <= -IncomingNoticeTime)
            {
                break;
            }

            yield return null;
        }

        StartSequence(nameof(FadeWarmupText), FadeWarmupText());
        fxPlayed = false;
    }

    /// <summary>
    /// Alpha falls by 1 a second, so a fade from 1 takes about a second while the texts' Y drops
    /// about 9 units. Each pass moves on from the fields the last one left.
    /// </summary>
    public IEnumerator FadeWarmupText()
    {
        while (true)
        {
            var dt = Time.DeltaTime;
            tempColor = tempColor.WithAlpha(MathF.Max(0f, tempColor.A - dt));
            tempColor2 = tempColor2.WithAlpha(MathF.Max(0f, tempColor2.A - dt));
            warmupTextPos1 -= new Vector2(0f, 9f * dt);
            warmupTextPos2 -= new Vector2(0f, 9f * dt);
            PlaceWarmupTexts(warmupTextPos1, warmupTextPos2);
            ApplyWarmupColours();
            // Max pins alpha at exactly 0, and both must get there before the objects are switched
            // off.
            if (tempColor.A <= 0f && tempColor2.A <= 0f)
            {
                ShowWarmupTexts(false);
                yield break;
            }

            yield return null;
        }
    }

    private void ShowWave()
    {
        foreach (var text in new[] { _wave1, _wave2 })
        {
            if (text != null)
            {
                text.waveGui = waveNumber;
                text.waveGui2 = NpcsToSpawn - killedNpcs;
            }
        }
    }

    private void ShowCountDown()
    {
        foreach (var text in new[] { _warmup1, _warmup2 })
        {
            if (text != null)
            {
                text.warmupGui = countDown;
            }
        }
    }

    /// <summary>
    /// A null argument leaves that flag as it is, so a caller can change one without touching the
    /// other.
    /// </summary>
    private void SetWarmupFlags(bool? begins, bool? complete)
    {
        foreach (var text in new[] { _warmup1, _warmup2 })
        {
            if (text == null)
            {
                continue;
            }

            if (begins is { } b)
            {
                text.waveBegins = b;
            }

            if (complete is { } c)
            {
                text.waveComplete = c;
            }
        }
    }

    private void PlaceWarmupTexts(Vector2 first, Vector2 second)
    {
        // Kept in the fields as well, because the fade subtracts from them on its next pass.
        warmupTextPos1 = first;
        warmupTextPos2 = second;
        if (WarmupUIText1 != null)
        {
            WarmupUIText1.Rect.AnchoredPosition = first;
        }

        if (WarmupUIText2 != null)
        {
            WarmupUIText2.Rect.AnchoredPosition = second;
        }
    }

    private void ShowWarmupTexts(bool shown)
    {
        foreach (var go in new[] { WarmupText, WarmupTextShadow })
        {
            if (go != null)
            {
                go.SetActive(shown);
            }
        }

        if (shown)
        {
            ApplyWarmupColours();
        }
    }

    /// <summary>
    /// Colours go to two places: WarmupText applies its own textColor when the number changes,
    /// while the direct write to Text shows the fade, during which the number stands still.
    /// </summary>
    private void ApplyWarmupColours()
    {
        if (_warmup1 != null)
        {
            _warmup1.textColor = tempColor;
        }

        if (_warmup2 != null)
        {
            _warmup2.textColor = tempColor2;
        }

        if (WarmupUIText1 != null)
        {
            WarmupUIText1.Color = tempColor;
        }

        if (WarmupUIText2 != null)
        {
            WarmupUIText2.Color = tempColor2;
        }
    }
}
