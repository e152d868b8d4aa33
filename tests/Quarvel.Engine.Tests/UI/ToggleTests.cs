/*
 * Checks Toggle and ToggleGroup through clicks and through code: the value, the check mark,
 * notifications, tints and the rule that a group has at most one toggle on. MakeToggle builds a
 * toggle that notes its changes in the scene's log, and the journal hands these over as one
 * string, in order, and is emptied by Take. MakeGroup places three such toggles side by side, 100
 * units apart, so a toggle's index gives its click position.
 */
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;
using static Quarvel.Engine.Tests.UI.UiDriver;

namespace Quarvel.Engine.Tests.UI;

public sealed class ToggleTests
{
    private readonly Scene mScene = TestScene.Create(width: 540, height: 960);
    private readonly Journal mJournal;
    private readonly SceneObject mCanvas;

    public ToggleTests()
    {
        mJournal = new Journal(mScene);
        mCanvas = mScene.Add<Canvas>("Canvas").SceneObject;
    }

    /// <summary>A 100-unit toggle with a check mark child, at x = 100 × index, noting its changes as "name:on" or "name:off".</summary>
    private Toggle MakeToggle(SceneObject parent, string name, int index)
    {
        // Element gives the toggle an image, its background, and the check mark is a child with
        // another. The background is thus drawn first, which the tests rely on when they read
        // command 0.
        var toggle = Element(parent, name, 100 * index, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        toggle.Graphic = Element(toggle.SceneObject, "Check", 25, 25, 50, 50).SceneObject.GetComponent<Image>();
        toggle.Changed += on => mScene.Log.Info($"{name}:{(on ? "on" : "off")}");
        return toggle;
    }

    /// <summary>Toggles A, B and C under a group object.</summary>
    private (ToggleGroup Group, Toggle[] Toggles) MakeGroup(bool allowSwitchOff)
    {
        // The group object has no image and starts at (0, 0), so the toggles' own positions are
        // canvas positions too.
        var group = Element(mCanvas, "Group", 0, 0, 300, 100, image: false).SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        return (group, [MakeToggle(group.SceneObject, "A", 0), MakeToggle(group.SceneObject, "B", 1), MakeToggle(group.SceneObject, "C", 2)]);
    }

    /// <summary>
    /// One sign a toggle, in array order: "-+-" means that B alone is on.
    /// </summary>
    private static string States(Toggle[] toggles) => string.Concat(toggles.Select(t => t.IsOn ? "+" : "-"));

    [Fact]
    public void A_click_flips_the_toggle_and_its_check_mark_shows_only_while_it_is_on()
    {
        var toggle = MakeToggle(mCanvas, "T", 0);
        mScene.Step();
        Assert.False(toggle.Graphic!.Enabled);

        mScene.Click(50, 50);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        // Background and check mark make two commands, as the mark is drawn while the toggle is
        // on.
        Assert.Equal(2, mScene.DrawCommands().Length);

        mScene.Click(50, 50);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        Assert.Equal("T:on T:off", mJournal.Take());
    }

    [Fact]
    public void Setting_the_value_notifies_only_a_change_and_the_silent_setter_never()
    {
        var toggle = MakeToggle(mCanvas, "T", 0);
        mScene.Step();

        // A new toggle is off, so this first assignment changes nothing and must not notify. Of
        // the three assignments, the second is the one change.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal("T:on", mJournal.Take());

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal("", mJournal.Take());
        Assert.False(toggle.IsOn);
        // The silent setter leaves out the notification but still has to update the check mark.
        Assert.False(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_ignores_clicks_and_shows_the_disabled_tint()
    {
        var toggle = MakeToggle(mCanvas, "T", 0);
        mScene.Step();

        toggle.Interactable = false;
        mScene.Click(50, 50);

        Assert.False(toggle.IsOn);
        Assert.Equal(toggle.DisabledColor, mScene.DrawCommands()[0].Color);
    }

    /// <summary>
    /// Without AllowSwitchOff a click on the toggle that is on leaves it on, so "A A" ends as
    /// "+--". With it the second click turns it off and the group may be empty, as after "A C C".
    /// </summary>
    [Theory]
    [InlineData(false, "A", "+--")]
    [InlineData(false, "A B", "-+-")]
    [InlineData(false, "A B C", "--+")]
    [InlineData(false, "A A", "+--")] // the group keeps one on
    [InlineData(false, "B B A", "+--")]
    [InlineData(true, "A A", "---")]
    [InlineData(true, "A C C", "---")]
    [InlineData(true, "B A", "+--")]
    public void A_group_keeps_at_most_one_toggle_on(bool allowSwitchOff, string clicks, string states)
    {
        var (_, toggles) = MakeGroup(allowSwitchOff);
        mScene.Step();

        // The letter gives the toggle's centre: 'B' is 1 after 'A', so the click goes to x 150.
        foreach (var name in clicks.Split(' '))
            mScene.Click(50 + 100 * (name[0] - 'A'), 50);

        Assert.Equal(states, States(toggles));
    }

    [Fact]
    public void Turning_one_on_turns_the_other_off_first_and_each_notifies_unless_silent()
    {
        var (_, toggles) = MakeGroup(allowSwitchOff: false);
        mScene.Step();
        toggles[0].IsOn = true;
        // Throws away the note of the setup, so the next check sees the switch alone.
        mJournal.Take();

        toggles[1].IsOn = true;
        Assert.Equal("A:off B:on", mJournal.Take());

        // Silence covers the whole switch: B goes off because C comes on, and neither is noted,
        // though B's check mark is hidden.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal("", mJournal.Take());
        Assert.Equal("--+", States(toggles));
        Assert.False(toggles[1].Graphic!.Enabled);
    }

    [Fact]
    public void A_group_set_in_code_works_like_one_on_an_ancestor_and_can_be_left()
    {
        var group = mScene.Add<ToggleGroup>("Group");
        var a = MakeToggle(mCanvas, "A", 0);
        var b = MakeToggle(mCanvas, "B", 1);
        // The group's object is not an ancestor of the toggles, so they belong to it through this
        // property alone.
        a.Group = group;
        b.Group = group;
        mScene.Step();

        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);

        // B leaves while it is on and keeps its value. Turning A on afterwards must not reach it,
        // so both end up on.
        b.Group = null;
        a.IsOn = true;
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_cloned_group_keeps_its_own_toggles_apart_from_the_original()
    {
        var (group, toggles) = MakeGroup(allowSwitchOff: false);
        mScene.Step();
        toggles[0].IsOn = true;

        // Copies the toggles along with their group. The copies must refer to the copied group; if
        // they still pointed to the original, turning B on in the copy would turn the original's A
        // off.
        var copy = group.SceneObject.Clone(mCanvas);
        var copies = new[] { "A", "B", "C" }.Select(n => copy.Child(n)!.GetComponent<Toggle>()!).ToArray();
        copies[1].IsOn = true;

        Assert.Equal("+--", States(toggles));
        Assert.Equal("-+-", States(copies));
        Assert.Same(copy.GetComponent<ToggleGroup>(), copies[1].Group);
    }

    [Fact]
    public void A_clone_of_a_toggle_alone_joins_its_originals_group()
    {
        var (group, toggles) = MakeGroup(allowSwitchOff: false);
        mScene.Step();

        // Here the group itself is not copied, so the clone keeps the reference to the existing
        // group and takes part in its rule: turning it on turns its original off.
        var extra = toggles[0].SceneObject.Clone(group.SceneObject).GetComponent<Toggle>()!;
        toggles[0].IsOn = true;
        extra.IsOn = true;

        Assert.False(toggles[0].IsOn);
        Assert.Same(group, extra.Group);
    }

    [Fact]
    public void A_toggle_tints_its_background_like_a_button()
    {
        var toggle = MakeToggle(mCanvas, "T", 0);
        mScene.Step();

        // Pressed without a release, as the tint is looked at while the pointer is down.
        mScene.Press(50, 50);

        var background = mScene.DrawCommands()[0];
        Assert.Equal(toggle.PressedColor, background.Color);
        // The test sets no target graphic, so the toggle must have taken the image on its own
        // object, not the check mark.
        Assert.Same(toggle.SceneObject.GetComponent<Image>(), toggle.TargetGraphic);
    }
}
