/*
 * Covers how long the popup layer lives and where it sits in the node tree. One layer at a time is
 * held in GlobalPopupController.keepInstance; it lives under the persistent root, so loading a
 * scene does not destroy it. The tests add layers by hand, load scenes and add sibling nodes, then
 * check which layer survives and in what order. The last test runs with no layer at all and
 * expects the static calls to return quietly.
 */
using EboPaint.Engine.Core;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.State.Popups;
using EboPaint.State.Settings;
using EboPaint.State.Sound;

namespace EboPaint.Tests.State.Popups;

public class PopupLayerLifetimeTests
{
    [Fact]
    public void The_layer_outlives_scene_loads_and_a_second_layer_destroys_itself()
    {
        using var app = new PopupLayerFixture();

        // The extra layer destroys itself while it is being added, before any step, and leaves
        // keepInstance pointing at the first.
        var second = new GlobalPopupController();
        app.Host.Scenes.Persistent.AddChild(second);
        Assert.True(second.IsDestroyed);
        Assert.Same(app.Layer, GlobalPopupController.keepInstance);

        app.Host.Scenes.Load(PopupLayerFixture.SceneB);
        app.Host.Step();
        Assert.False(app.Layer.IsDestroyed);
        // Installing again while a layer lives returns that same layer.
        Assert.Same(app.Layer, GlobalPopupController.Install(app.Host));
        GlobalPopupController.ShowToastDialog("still here", 1f);
        app.Host.Step();
        Assert.Single(app.Layer.ActiveToasts);
    }

    [Fact]
    public void A_layer_first_added_to_a_scene_moves_itself_under_the_persistent_root()
    {
        // This test has no fixture, so it opens its own isolation scope. It is declared before the
        // host and therefore disposed after it.
        using var isolation = IsolationScope.Begin();
        using var host = HeadlessHost.Create();
        host.Scenes.Register("A", () => new PopupLayerFixture.ButtonScene());
        host.Scenes.Register("B", () => new PopupLayerFixture.ButtonScene());
        host.Scenes.Load("A");

        var layer = host.Scenes.Active!.AddChild(new GlobalPopupController());
        // The move happens inside AddChild. Without it the layer would still belong to scene A
        // when B replaces that scene.
        Assert.Same(host.Scenes.Persistent, layer.Parent);
        host.Scenes.Load("B");
        Assert.False(layer.IsDestroyed);
        Assert.Same(layer, GlobalPopupController.keepInstance);
    }

    [Fact]
    public void The_layer_keeps_drawing_above_canvases_kept_after_it_and_leaves_other_nodes_be()
    {
        using var app = new PopupLayerFixture();
        var persistent = app.Host.Scenes.Persistent;
        var canvas = persistent.AddChild(new Canvas("lateCanvas"));
        app.Host.Step();
        // A canvas added later would otherwise come after the layer, so the layer moves itself
        // back behind it in sibling order on the next step.
        Assert.True(app.Layer.SiblingIndex > canvas.SiblingIndex);

        var plain = persistent.AddChild(new Node("latePlain"));
        app.Host.Step();
        // A node that is not a canvas does not trigger that move, so it keeps the last place.
        Assert.Same(plain, persistent.Children[^1]);
    }

    [Fact]
    public void Every_entry_point_does_nothing_while_no_layer_or_sound_manager_exists()
    {
        // Precondition for the calls below: with a leftover instance they would act on it and
        // prove nothing.
        Assert.Null(GlobalPopupController.keepInstance);
        Assert.Null(SoundManager.instance);

        GlobalPopupController.ShowToastDialog("x", 1f);
        GlobalPopupController.ShowToastDialog("x", 1f, 20f);
        // The callbacks throw, so a call that ran one instead of returning early would fail the
        // test.
        GlobalPopupController.ShowFullScreenPopup("x", () => throw new InvalidOperationException());
        GlobalPopupController.CloseFullScreenPopup(() => throw new InvalidOperationException());
        GlobalPopupController.CloseFullScreenPopupAndShowError(null, null, null);
        GlobalPopupController.ShowErrorDialog(null, null, null);
        GlobalPopupController.ShowForceUpdateDialog(null, null, null);
        GlobalPopupController.CloseErrorDialog();
        GlobalPopupController.CloseLoadingScreen(() => throw new InvalidOperationException());
        GlobalPopupController.ShowDailyDialog();
        GlobalPopupController.CloseDailyDialog();
        GlobalPopupController.ShowBlockTouch();
        GlobalPopupController.CloseBlockTouch();
        SoundManager.PlayButtonClicked();
        SoundManager.PlayWinGame();
        SoundManager.PlayBackgroundMusic();
        SoundManager.StopBackgroundMusic();
        // Without a layer Open returns null, so callers have to allow for that.
        Assert.Null(SettingsController.Open());
    }
}
