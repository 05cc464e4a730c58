using System.Diagnostics;
using Raylib_cs;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Desktop.Audio;
using Skirmish.Platform.Desktop.Input;
using Skirmish.Platform.Desktop.Rendering;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Desktop;

/// <summary>
/// Runs the engine in a window: each frame polls the devices (through the input system), runs the engine's frame,
/// mixes audio, then draws every camera by depth and the draw layers (UI, overlays) by order.
/// F11 toggles full screen, F3 the frame-rate counter.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int FpsBoxWidth = 330;

    private readonly DesktopHostOptions _options;
    private readonly List<IDrawLayer> _layers = new();
    private IDrawLayer[] _drawOrder = [];
    private SceneRenderer? _renderer;
    private RaylibAudioOutput? _audio;
    private bool _windowOpen;
    private bool _showFps;
    private double _frameTimeAverage;
    private int _slowFrames;
    private int _budgetScene = -1;

    /// <summary>Frames left before a new scene's frame times count: its first seconds compile code and upload meshes.</summary>
    private int _budgetGrace;

    private int _steadyScene = -1;
    private int _steadyGrace;
    private long _steadyFrames;
    private double _steadyStart;
    private double _steadyEnd;
    private TimeSpan _steadyCpuStart;
    private TimeSpan _steadyCpuEnd;
    private long _steadyBytesStart;
    private long _steadyBytesEnd;

    /// <summary>About three seconds at the usual rate.</summary>
    private const int BudgetGraceFrames = 180;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        Engine = new Engine();
        using (Engine.MakeCurrent())
        {
            Application.HasWindow = true;
            // Keyboard, mouse and gamepad: the game keeps its on-screen controls for touch mode.
            Application.IsMobile = false;
            Screen.SetResolution(_options.Width, _options.Height);
            Engine.AddSystem(new Skirmish.Platform.Input.InputSystem());
            Audio = Engine.AddSystem(new AudioSystem());
            Skirmish.Platform.Input.Input.Source = new RaylibInputSource();
        }

        _showFps = _options.ShowFps;
    }

    public Engine Engine { get; }

    public AudioSystem Audio { get; }

    public DesktopRunStats LastRun { get; private set; }

    /// <summary>
    /// Raised once the window and its GL context exist, before the first scene loads: the place to make draw
    /// layers that need the context (fonts, textures) and add them with <see cref="AddDrawLayer"/>.
    /// </summary>
    public event Action<DesktopHost>? WindowOpened;

    /// <summary>Adds something to draw over the scene each frame (lower order first).</summary>
    public void AddDrawLayer(IDrawLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (!_layers.Contains(layer))
        {
            _layers.Add(layer);
            _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
            _drawOrder = _layers.ToArray();
        }
    }

    public void RemoveDrawLayer(IDrawLayer layer)
    {
        if (_layers.Remove(layer))
        {
            _drawOrder = _layers.ToArray();
        }
    }

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display; elsewhere there is always one.</summary>
    internal static bool DisplayAvailable(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window, loads <paramref name="firstScene"/> and runs until told to stop; 0 on success.</summary>
    public int Run(string firstScene)
    {
        // The window draws and feeds this engine only: it is current for the whole run.
        using var current = Engine.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        var flags = ConfigFlags.ResizableWindow;
        if (Application.VSync && _options.FrameRateLimit is not 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (!DisplayAvailable())
        {
            // The window library goes on past a failed start and crashes in its first GL call: stop here instead.
            Log.Error("Could not open a window: no display (DISPLAY or WAYLAND_DISPLAY is not set). Use --headless to run without one.");
            return 1;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (is a display available?).");
            return 1;
        }

        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var fpsTarget = -1;
        var vsync = Application.VSync;
        _renderer = new SceneRenderer();
        _audio = _options.Audio ? RaylibAudioOutput.TryOpen(Audio) : null;
        if (_audio is null)
        {
            Log.Info(_options.Audio ? "Sound is off: no audio device." : "Sound is off.");
        }

        UpdateScreenSize();
        WindowOpened?.Invoke(this);
        Engine.LoadSceneNow(firstScene);

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long frames = 0;
        string? shot = null;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            var wantFps = _options.FrameRateLimit ?? Application.TargetFrameRate;
            if (wantFps != fpsTarget)
            {
                Raylib.SetTargetFPS(Math.Max(wantFps, 0));
                fpsTarget = wantFps;
            }

            if (vsync != Application.VSync && _options.FrameRateLimit is null)
            {
                vsync = Application.VSync;
                if (vsync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }

            FrameProfiler.Begin();
            HandleHotkeys();
            UpdateScreenSize();
            var now = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 ? 1f / 60f : (float)Math.Min(now - last, 0.25);
            last = now;

            Engine.Frame(dt);
            _audio?.Pump();
            FrameProfiler.Mark("engine", finishGpu: false);
            frames++;
            KeepShadowsInBudget(dt);
            CountSteadyFrame(now);

            var lastFrame = Engine.QuitRequested || (_options.MaxFrames > 0 && frames >= _options.MaxFrames);
            Draw(lastFrame ? _options.ScreenshotPath : null, ref shot);
            if (lastFrame)
            {
                break;
            }
        }

        if (_options.ScreenshotPath is not null && shot is null)
        {
            // Closed from the window: draw the scene once more to capture it.
            Draw(_options.ScreenshotPath, ref shot);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        if (FrameProfiler.Enabled)
        {
            Log.Info(FrameProfiler.Report(frames));
        }

        var steadySeconds = _steadyGrace == 0 && _steadyFrames > 0 ? _steadyEnd - _steadyStart : 0;
        LastRun = new DesktopRunStats(frames, seconds, seconds > 0 ? frames / seconds : 0, shot, Engine.ActiveScene.Name, _steadyFrames, steadySeconds, steadySeconds > 0 ? (_steadyCpuEnd - _steadyCpuStart).TotalSeconds : 0, steadySeconds > 0 ? _steadyBytesEnd - _steadyBytesStart : 0);
        return 0;
    }

    /// <summary>
    /// Counts the frames of the current scene after its first seconds, for the run's steady frame rate: frame starts
    /// from the first steady one to the last, so the last frame's screenshot does not count.
    /// </summary>
    private void CountSteadyFrame(double now)
    {
        var scene = Engine.ActiveScene.Handle;
        if (scene != _steadyScene)
        {
            _steadyScene = scene;
            _steadyGrace = BudgetGraceFrames;
            _steadyFrames = 0;
            return;
        }

        if (_steadyGrace > 0)
        {
            if (--_steadyGrace == 0)
            {
                _steadyStart = now;
                _steadyCpuStart = Environment.CpuUsage.TotalTime;
                _steadyBytesStart = GC.GetTotalAllocatedBytes();
            }

            return;
        }

        _steadyFrames++;
        _steadyEnd = now;
        _steadyCpuEnd = Environment.CpuUsage.TotalTime;
        _steadyBytesEnd = GC.GetTotalAllocatedBytes();
    }

    /// <summary>
    /// Shadows cost a second pass over the scene. When frames keep running over the frame budget with them on,
    /// they are switched off until the next scene, and the log says why.
    /// </summary>
    // For measuring the frame rate with shadows on whatever it comes to (the frame-rate script sets it).
    private static readonly bool KeepShadows = Environment.GetEnvironmentVariable("SKIRMISH_KEEP_SHADOWS") == "1";

    private void KeepShadowsInBudget(float dt)
    {
        var renderer = _renderer!;
        var scene = Engine.ActiveScene.Handle;
        if (scene != _budgetScene)
        {
            _budgetScene = scene;
            renderer.ShadowsAllowed = true;
            _slowFrames = 0;
            _frameTimeAverage = 0;
            _budgetGrace = BudgetGraceFrames;
            return;
        }

        if (_budgetGrace > 0)
        {
            _budgetGrace--;
            return;
        }

        _frameTimeAverage = _frameTimeAverage <= 0 ? dt : _frameTimeAverage + (0.1 * (dt - _frameTimeAverage));
        var target = _options.FrameRateLimit ?? Application.TargetFrameRate;
        var budget = 1.0 / Math.Max(target <= 0 ? 60 : target, 30);
        if (!renderer.ShadowsDrawn || _frameTimeAverage <= budget * 1.1 || KeepShadows)
        {
            _slowFrames = 0;
            return;
        }

        // About two seconds of slow frames, not one hitch (a scene load, a garbage collection).
        if (++_slowFrames >= 120)
        {
            renderer.ShadowsAllowed = false;
            Log.Info($"Shadows are off for this scene: frames took {_frameTimeAverage * 1000:0.0} ms against a budget of {budget * 1000:0.0} ms.");
        }
    }

    private void Draw(string? screenshotPath, ref string? shot)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        _renderer!.Render(width, height);
        FrameProfiler.Mark("scene-rest");
        // A snapshot, so a layer may add or remove layers while drawing.
        foreach (var layer in _drawOrder)
        {
            try
            {
                layer.Draw(width, height);
            }
            catch (Exception ex) when (!Engine.RethrowExceptions)
            {
                Log.Error($"Draw layer {layer.GetType().Name} failed: {ex}");
                RemoveDrawLayer(layer);
            }
        }

        FrameProfiler.Mark("layers");
        if (_showFps)
        {
            // Top centre, under the game's top bar: the corners hold the HUD's pause button, clock and coins.
            var x = (width - FpsBoxWidth) / 2;
            var y = Math.Max(100, (int)(height * 0.15f));
            Raylib.DrawRectangle(x, y, FpsBoxWidth, 44, new Raylib_cs.Color(0, 0, 0, 140));
            Raylib.DrawFPS(x + 6, y + 4);
            Raylib.DrawText($"{_renderer.DrawCalls} draws, {_renderer.Instances} meshes, {_renderer.Vertices / 1000}k vertices{(_renderer.ShadowsDrawn ? ", shadows" : string.Empty)}", x + 6, y + 26, 14, Raylib_cs.Color.White);
        }

        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            shot = SaveScreenshot(screenshotPath);
        }

        Raylib.EndDrawing();
        FrameProfiler.Mark("present", finishGpu: false);
    }

    private static string? SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error($"Could not save the screenshot to '{full}'.");
            return null;
        }

        Log.Info($"Screenshot saved to '{full}'.");
        return full;
    }

    private void HandleHotkeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Screen.FullScreen = !Screen.FullScreen;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _showFps = !_showFps;
        }

        if (Screen.FullScreen != Raylib.IsWindowFullscreen())
        {
            if (Screen.FullScreen)
            {
                // Full screen at the monitor's own size, so the picture is not stretched.
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }

            Raylib.ToggleFullscreen();
            if (!Screen.FullScreen)
            {
                Raylib.SetWindowSize(_options.Width, _options.Height);
            }
        }
    }

    private static void UpdateScreenSize() => Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Dispose()
    {
        Engine.Shutdown();
        foreach (var layer in _layers)
        {
            // Layers hold GL resources: free them while the context is still there.
            (layer as IDisposable)?.Dispose();
        }

        _layers.Clear();
        _drawOrder = [];
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (Skirmish.Platform.Input.Input.Source is RaylibInputSource devices)
        {
            devices.Dispose();
        }

        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
