/*
 * Loads each gallery view by name in a headless host, plays it for 30 steps, then checks the log
 * and the scene's objects. Gun and soldier counts are compared with the game's own lists, so all
 * four views must show the full set.
 */
using Skirmish.Game.Content;
using Skirmish.Game.Scenes;
using Skirmish.Game.Scenes.Demos.Gallery;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Tests.Content;

public class ContentGallerySceneTests
{
    [Theory]
    [InlineData(ContentGalleryScene.Name)]
    [InlineData(ContentGalleryScene.GunsName)]
    [InlineData(ContentGalleryScene.SoldiersName)]
    [InlineData(ContentGalleryScene.PropsName)]
    public void The_gallery_loads_and_plays_without_complaint(string view)
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(view);
        host.Step(30);
        Assert.Equal(0, Log.Count(LogLevel.Warning));
        Assert.Equal(0, Log.Count(LogLevel.Error));
        // A gun with no parent, or under a parent not named "Slot ...", is left out of the total.
        Assert.Equal(GunModels.All.Count, GameObject.FindObjectsOfType<GunModel>().Count(g => g.Transform.Parent != null && g.Transform.Parent.Name.StartsWith("Slot ", StringComparison.Ordinal)));
        var soldiers = GameObject.FindObjectsOfType<SoldierFigure>();
        Assert.Equal(ContentGalleryScene.SoldierPoses.Count, soldiers.Length);
        foreach (var s in soldiers)
        {
            Assert.True(s.GameObject.GetComponent<ClipPlayer>()!.IsPlaying());
        }
    }
}
