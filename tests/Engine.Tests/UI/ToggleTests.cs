/*
 * Checks toggles alone and in a group, through clicks and through code. Toggle() stacks 50-high
 * rows 60 apart, and Row() gives the screen point that hits the same row, so the two must change
 * together. The group tests pin which toggle wins and the order in which listeners hear of it.
 */
using System.Numerics;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Engine.Tests.UI;

public class ToggleTests
{
    private readonly UITestRig rig = new();

    private UIToggle Toggle(string name, int row, UIToggleGroup? group = null, bool on = false)
    {
        var t = rig.Factory.CreateToggle(rig.Root, name, name, new Vector2(200, 50), group, on);
        t.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100 - row * 60), new Vector2(200, 50));
        return t;
    }

    /// <summary>
    /// Screen y grows downward while Place takes negative offsets for down. Row 1 covers y = 160 to
    /// 210, so its click lands at 185, the middle.
    /// </summary>
    private static Vector2 Row(int row) => new(150, 125 + row * 60);

    [Fact]
    public void AClickFlipsAToggleAndTellsListeners()
    {
        var toggle = Toggle("Music", 0);
        var seen = new List<bool>();
        toggle.OnValueChanged.Subscribe(seen.Add);
        rig.Frame();
        rig.Click(Row(0));
        rig.Click(Row(0));
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void TheCheckMarkShowsOnlyWhileOn()
    {
        var toggle = Toggle("Sound", 0);
        rig.Frame();
        Assert.False(toggle.Graphic!.Enabled);
        toggle.IsOn = true;
        Assert.True(toggle.Graphic.Enabled);
    }

    [Fact]
    public void InAGroupOnlyOneIsOn()
    {
        var group = rig.Root.GameObject.AddComponent<UIToggleGroup>();
        var a = Toggle("A", 0, group, on: true);
        var b = Toggle("B", 1, group);
        var c = Toggle("C", 2, group);
        var changes = new List<string>();
        a.ValueChanged += v => changes.Add("A" + v);
        b.ValueChanged += v => changes.Add("B" + v);
        rig.Frame();

        rig.Click(Row(1));
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Same(b, group.ActiveToggle);
        // The toggle that loses its place reports before the one that was clicked.
        Assert.Equal(new[] { "AFalse", "BTrue" }, changes);

        // Without switch-off, tapping the one that is on keeps it on.
        rig.Click(Row(1));
        Assert.True(b.IsOn);

        // The same click that was refused above now turns B off, leaving the group with none on.
        group.AllowSwitchOff = true;
        rig.Click(Row(1));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void JoiningAGroupWithTwoOnLeavesOne()
    {
        var group = rig.Root.GameObject.AddComponent<UIToggleGroup>();
        var a = Toggle("A", 0, group, on: true);
        var b = Toggle("B", 1, null, on: true);
        // Both are on at this point. The newcomer keeps its state and the earlier member is
        // switched off, so the result depends on who joins last.
        b.Group = group;
        Assert.Equal(1, group.Toggles.Count(t => t.IsOn));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
    }

    [Fact]
    public void SettingWithoutNotifyIsSilent()
    {
        var toggle = Toggle("A", 0);
        var seen = 0;
        toggle.ValueChanged += _ => seen++;
        // The state must change while the listener count stays 0.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void ADisabledToggleIgnoresClicks()
    {
        var toggle = Toggle("A", 0);
        toggle.Interactable = false;
        rig.Frame();
        rig.Click(Row(0));
        Assert.False(toggle.IsOn);
    }
}
