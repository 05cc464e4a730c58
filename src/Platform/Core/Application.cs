using System.Diagnostics;

namespace Skirmish.Platform;

/// <summary>Application-wide settings and requests: quality, frame rate, quitting and opening web pages.</summary>
public static class Application
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    private static int s_quality = 2;

    static Application() => ProcessState.Register(Reset);

    /// <summary>True on the desktop host with a window; false headless.</summary>
    public static bool HasWindow { get; set; }

    /// <summary>The game is laid out for touch; on the desktop the mouse drives the touch controls.</summary>
    public static bool IsMobile { get; set; } = true;

    /// <summary>0 (Low) to 2 (High).</summary>
    public static int QualityLevel
    {
        get => s_quality;
        set
        {
            s_quality = Math.Clamp(value, 0, QualityNames.Length - 1);
            QualityChanged?.Invoke(s_quality);
        }
    }

    public static event Action<int>? QualityChanged;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool VSync { get; set; } = true;

    /// <summary>Shadows are drawn out to this distance in metres.</summary>
    public static float ShadowDistance { get; set; } = 60f;

    public static int AnisotropicFiltering { get; set; } = 1;

    /// <summary>Share of the particles effects ask for that are made (0.1 to 1): lower graphics quality makes fewer.</summary>
    public static float ParticleDensity
    {
        get => s_particleDensity;
        set => s_particleDensity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    private static float s_particleDensity = 1f;

    /// <summary>Where the persistent store and other user files live; the host sets it (--data-dir moves it).</summary>
    public static string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Addresses handed to the system browser, newest last (kept headless too, for tests).</summary>
    public static IReadOnlyList<string> OpenedUrls => s_opened;

    private static readonly List<string> s_opened = new();

    /// <summary>Launches the browser; replaced headless so nothing starts during tests.</summary>
    public static Func<Uri, bool> LaunchBrowser { get; set; } = LaunchWithoutShell;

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

    private static void Reset()
    {
        s_quality = 2;
        TargetFrameRate = 60;
        VSync = true;
        ShadowDistance = 60f;
        AnisotropicFiltering = 1;
        s_particleDensity = 1f;
        IsMobile = true;
        s_opened.Clear();
        QualityChanged = null;
    }
}
