/*
 * Checks which actions a button runs on a click, both when an action changes the button's own list
 * midway and when the button is not interactable.
 */
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Components;

public class ButtonTests
{
    [Theory]
    [InlineData("clear and add", "rewire A B", "C")]
    [InlineData("add", "rewire A B", "rewire A B D")]
    [InlineData("clear", "rewire A B", "")]
    public void A_click_that_rewires_its_button_finishes_the_list_as_it_stood(string rewire, string firstTap, string secondTap)
    {
        var ran = new List<string>();
        Button button = null!;
        var host = Open(root => button = root.Place("Key", 540, 960, 200, 200).Add(new Button()));
        // Limits the change to the first tap, so the second tap only shows what that change left
        // behind.
        var rewired = false;
        button.OnClick
            .Add(() =>
            {
                ran.Add("rewire");
                if (rewired) return;
                rewired = true;
                if (rewire.StartsWith("clear")) button.OnClick.Clear();
                if (rewire == "clear and add") button.OnClick.Add(() => ran.Add("C"));
                if (rewire == "add") button.OnClick.Add(() => ran.Add("D"));
            })
            .Add(() => ran.Add("A"))
            .Add(() => ran.Add("B"));

        host.Tap("Key");
        // The first tap runs A and B even after the list was cleared, and leaves out an action
        // added during it.
        Assert.Equal(firstTap.Split(' ', StringSplitOptions.RemoveEmptyEntries), ran);
        ran.Clear();
        host.Tap("Key");

        // Dropping empty entries turns the expected "" into an empty list instead of one blank
        // name.
        Assert.Equal(secondTap.Split(' ', StringSplitOptions.RemoveEmptyEntries), ran);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Click_runs_the_actions_only_while_the_button_is_pressable(bool interactable, int expected)
    {
        var runs = 0;
        var button = new Button { Interactable = interactable };
        button.OnClick.Add(() => runs++);

        button.Click();

        Assert.Equal(expected, runs);
    }
}
