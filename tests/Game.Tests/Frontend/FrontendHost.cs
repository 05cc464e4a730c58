using Skirmish.Game.Frontend;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Frontend;

/// <summary>
/// A headless run of the game with its scenes registered, a scripted pointer and keyboard, and a driver that
/// presses widgets by name. Give two hosts the same data folder to play two runs of one install.
/// </summary>
internal sealed class FrontendHost : IDisposable
{
    private readonly bool _ownsFolder;

    public FrontendHost(string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        _ownsFolder = dataDirectory is null;
        Folder = Application.DataDirectory;
        Input = ScriptedInput.Install();
        Driver = new UiTestDriver(Input, Host.Step);
        GameScenes.Install();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public UiTestDriver Driver { get; }

    public string Folder { get; }

    public static string Scene => SceneManager.ActiveSceneName;

    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    public void Click(string name)
    {
        Driver.Click(name);
        Host.Step();
    }

    public void Escape()
    {
        Driver.Key(Key.Escape);
        Host.Step();
    }

    /// <summary>Steps until the named scene is active; false if it does not come within a minute of frames.</summary>
    public bool WaitForScene(string scene) => Host.StepUntil(() => SceneManager.ActiveSceneName == scene, 3600);

    public static bool Shown(string name) => UiTestDriver.Find(name) is not null;

    public static Button Button(string name)
        => UiTestDriver.Find<Button>(name) ?? throw new InvalidOperationException($"No button named \"{name}\" is showing.");

    /// <summary>How many clicks the run's sound manager has played so far.</summary>
    public static int Clicks()
    {
        var manager = SoundManager.instance;
        if (manager == null || manager.ButtonClickedSound is null)
        {
            return 0;
        }

        return AudioSystem.Require().RecordedClip(manager.ButtonClickedSound.Name).Length;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            TryDelete(Folder);
        }
    }

    public static string NewFolder() => Directory.CreateTempSubdirectory("skirmish-frontend-").FullName;

    public static void TryDelete(string folder)
    {
        try
        {
            Skirmish.Platform.Storage.PrefsStore.Close();
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
