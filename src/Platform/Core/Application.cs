using System.Diagnostics;

namespace Skirmish.Platform;

/// <summary>Application-wide settings and requests: quality, frame rate, quitting and opening web pages.</summary>
public static class Application
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    private static int s_quality
    {
        get => S.quality;
        set => S.quality = value;
    }

    /// <summary>True on the desktop host with a window; false headless.</summary>
    public static bool HasWindow
    {
        get => S.HasWindow;
        set => S.HasWindow = value;
    }

    /// <summary>The game is laid out for touch; on the desktop the mouse drives the touch controls.</summary>
    public static bool IsMobile
    {
        get => S.IsMobile;
        set => S.IsMobile = value;
    }

    /// <summary>0 (Low) to 2 (High).</summary>
    public static int QualityLevel
    {
        get => s_quality;
        set
        {
            s_quality = Math.Clamp(value, 0, QualityNames.Length - 1);
            S.QualityChanged?.Invoke(s_quality);
        }
    }

    public static event Action<int>? QualityChanged
    {
        add => S.QualityChanged += value;
        remove => S.QualityChanged -= value;
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool VSync
    {
        get => S.VSync;
        set => S.VSync = value;
    }

    /// <summary>Shadows are drawn out to this distance in metres.</summary>
    public static float ShadowDistance
    {
        get => S.ShadowDistance;
        set => S.ShadowDistance = value;
    }

    public static int AnisotropicFiltering
    {
        get => S.AnisotropicFiltering;
        set => S.AnisotropicFiltering = value;
    }

    /// <summary>Share of the particles effects ask for that are made (0.1 to 1): lower graphics quality makes fewer.</summary>
    public static float ParticleDensity
    {
        get => S.ParticleDensity;
        set => S.ParticleDensity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>Where the persistent store and other user files live; the host sets it (--data-dir moves it).</summary>
    public static string DataDirectory
    {
        get => S.DataDirectory;
        set => S.DataDirectory = value;
    }

    /// <summary>Addresses handed to the system browser, newest last (kept headless too, for tests).</summary>
    public static IReadOnlyList<string> OpenedUrls => s_opened;

    private static List<string> s_opened => S.opened;

    /// <summary>Launches the browser; replaced headless so nothing starts during tests.</summary>
    public static Func<Uri, bool> LaunchBrowser
    {
        get => S.LaunchBrowser;
        set => S.LaunchBrowser = value;
    }

    public static void Quit()
    {
        var engine = Engine.Current;
        if (engine is not null)
        {
            engine.QuitRequested = true;
        }
    }

    /// <summary>
    /// Opens an absolute https address in the system browser. Anything else (other schemes, relative paths,
    /// file names) is refused with a warning, and the browser is started directly, never through a shell.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"Refused to open '{url}': only https addresses are opened.");
            return false;
        }

        s_opened.Add(uri.AbsoluteUri);
        return LaunchBrowser(uri);
    }

    private static bool LaunchWithoutShell(Uri uri)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }

        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(psi);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Log.Warning($"Could not open the browser: {ex.Message}");
            return false;
        }
    }

    private static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "Skirmish");
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public int quality = 2;

        public bool HasWindow;

        public bool IsMobile = true;

        public Action<int>? QualityChanged;

        public int TargetFrameRate = 60;

        public bool VSync = true;

        public float ShadowDistance = 60f;

        public int AnisotropicFiltering = 1;

        public float ParticleDensity = 1f;

        public string DataDirectory = DefaultDataDirectory();

        public List<string> opened = new();

        public Func<Uri, bool> LaunchBrowser = LaunchWithoutShell;
    }
}
