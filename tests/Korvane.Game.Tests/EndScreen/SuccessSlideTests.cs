/*
 * Loads a full scene, starts a mission and ends it with success, to check that the result card
 * slides in from the left and that its next button is showing by the time the effect is done.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.EndScreen;

public class SuccessSlideTests
{
    [Fact]
    public void The_success_card_slides_in_and_its_next_button_shows_on_the_way()
    {
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, BackgroundLoads = false });
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(3);
        world.FindObjectOfType<game_starter>()!.start_the_game();
        world.Run(3);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var card = gui.level_success_panel!.Transform.Find("card")!.GameObject;
        var next = card.Transform.Find("next")!.GameObject;
        // Read before the win, because the slide starts more than 300 units to the left of this
        // position and must end on exactly the same value.
        var rest = card.GetComponent<RectTransform>()!.AnchoredPosition;

        world.FindWithTag("ingamegui")!.SendMessage("game_is_ended", true);
        world.Run(1);
        Assert.True(card.ActiveInHierarchy);
        Assert.False(next.ActiveSelf);
        Assert.True(card.GetComponent<RectTransform>()!.AnchoredPosition.X < rest.X - 300f);
        Assert.False(gui.success_effect_done);

        world.Run(60);
        Assert.True(next.ActiveSelf);
        Assert.True(gui.success_effect_done);
        Assert.Equal(rest, card.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
