/*
 * Checks thrown kit markers, their on-screen labels and the bobbing of a kit. Markers come from
 * the KitMarker template that the first test registers, while the label test builds one directly
 * and reads the drawing commands of the last step. Long WaitForCall values keep markers in the
 * scene while they are examined.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class KitMarkerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public KitMarkerTests() => new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnEngineerThrowsNoAmmunitionByKeyButTheTouchButtonFallsBackToItOnceHisMedicalMarkersAreUsed()
    {
        var input = ScriptedInput.Install();
        Templates.Register("KitMarker", go => go.AddComponent<tk_CallEventKit>().WaitForCall = 100f);
        // The class is static state, set before the component is added and first stepped.
        tk_RoomMenu.PlayerClass = PlayerClass.Engineer;
        var kits = new GameObject("Soldier").AddComponent<tk_ThrowKits>();
        _host.Step();

        input.Tap(Key.J);
        _host.Step(2);
        Assert.Empty(GameObject.FindObjectsOfType<tk_CallEventKit>());
        // Four presses against three medical markers: the fourth falls back to ammunition. That
        // leaves 0 medical and 2 of 3 ammunition.
        for (var i = 0; i < 4; i++)
        {
            kits.OnKit();
        }

        var markers = GameObject.FindObjectsOfType<tk_CallEventKit>().Select(m => m.m_type).ToList();
        Assert.Equal([KitType.Medit, KitType.Medit, KitType.Medit, KitType.Ammo], markers);
        Assert.Equal(0, kits.MedkitAmount);
        Assert.Equal(2, kits.AmmoKitAmount);
    }

    /// <summary>
    /// The label needs both conditions: ShowUI on, and the marker in front of the camera, which
    /// looks along +Z from the origin.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, true)]
    [InlineData(true, -10f, false)]
    [InlineData(false, 10f, false)]
    public void AMarkersLabelStandsBesideItOnlyWhileShownAndInFrontOfTheView(bool showUI, float ahead, bool drawn)
    {
        var camera = new GameObject("View").AddComponent<Skirmish.Platform.Rendering.Camera>();
        camera.GameObject.Tag = Skirmish.Platform.Rendering.Camera.MainCameraTag;
        var marker = new GameObject("Marker").AddComponent<tk_CallEventKit>();
        marker.WaitForCall = 100f;
        marker.ShowUI = showUI;
        marker.m_text = "Medkit";
        marker.Transform.Position = new Vector3(1f, 0.5f, ahead);
        _host.Step(2);

        var label = ImmediateGui.Commands.Where(c => c.Text == "Medkit").ToList();
        if (!drawn)
        {
            Assert.Empty(label);
            return;
        }

        var seen = camera.WorldToScreenPoint(marker.Transform.Position);
        var rect = Assert.Single(label).Rect;
        // Screen Y grows upward and GUI Y downward, hence the flip. With a height of 600, a marker
        // seen at (400, 300) gets its label at (407, 293), 7 right and 7 up.
        Assert.Equal(new GuiRect(seen.X + 7f, ImmediateGui.ScreenHeight - seen.Y - 7f, 100f, 30f), rect);
    }

    [Fact]
    public void AFloatingKitHiddenMidBobComesBackFromItsLowPoint()
    {
        var kit = new GameObject("Kit");
        kit.Transform.Position = new Vector3(0f, 2f, 0f);
        kit.AddComponent<tk_ItemFloater>();
        // The kit is hidden near the top of a bob between 2 and 3. If it took the height at which
        // it was hidden as its new base, it would climb with every round, and five rounds make
        // that plain.
        for (var round = 0; round < 5; round++)
        {
            _host.StepSeconds(2.5f);
            Assert.InRange(kit.Transform.Position.Y, 2.3f, 3.01f);
            kit.SetActive(false);
            _host.Step();
            kit.SetActive(true);
        }

        _host.Step();
        Assert.InRange(kit.Transform.Position.Y, 2f, 2.05f);
        _host.StepSeconds(8f);
        Assert.InRange(kit.Transform.Position.Y, 2f, 3.01f);
    }
}
