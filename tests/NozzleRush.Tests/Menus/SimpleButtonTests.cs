using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Menus;

public sealed class SimpleButtonTests
{
    [Theory]
    // Only a switch puts its look right at start; a push button leaves the look as the scene made it.
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_selected_look_follows_the_switch_at_start_and_on_UpdateState(bool selectable, bool isSelected, bool lookActive, bool lookAfterStart)
    {
        using var game = new GameHarness();
        SimpleButton button = null!;
        GameObject look = null!;
        game.LoadScene("Buttons", () =>
        {
            var go = new GameObject("Button");
            look = new GameObject("Selected", go.transform);
            look.SetActive(lookActive);
            button = go.AddComponent<SimpleButton>();
            button.selectable = selectable;
            button.isSelected = isSelected;
            button.selectedState = look;
        });
        game.Step();
        Assert.Equal(lookAfterStart, look.activeSelf);

        button.isSelected = !isSelected;
        Assert.Equal(lookAfterStart, look.activeSelf);
        button.UpdateState();
        Assert.Equal(!isSelected, look.activeSelf);

        // Without a look nothing is shown and nothing fails.
        button.selectedState = null;
        button.UpdateState();
        button.OnTouch();
        Assert.Empty(game.Errors);
    }
}
