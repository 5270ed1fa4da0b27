/*
 * Builds two UI scenes in one process, clicks a button in only the first, then enters each host in
 * turn to read its own event system, canvases and raycasters.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class HostIsolationTests
{
    [Fact]
    public void TwoHostsInOneProcessKeepTheirOwnEventSystemsCanvasesAndClicks()
    {
        using var first = new UiScene();
        var firstButton = first.CreateButton("Ok", first.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        using var second = new UiScene();
        var secondButton = second.CreateButton("Ok", second.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        var clicks = (First: 0, Second: 0);
        firstButton.OnClick.AddListener(() => clicks.First++);
        secondButton.OnClick.AddListener(() => clicks.Second++);

        first.Click(firstButton);
        // Stepping the second host gives a click that leaked across hosts a frame in which to
        // raise the second counter.
        second.Step();

        Assert.Equal((1, 0), clicks);
        // The static Current and AllCanvases take no host, so they answer for the one entered
        // here.
        using (first.Host.Enter())
        {
            Assert.Same(first.EventSystem, EventSystem.Current);
            Assert.Equal([first.Canvas], Canvas.AllCanvases);
        }
        using (second.Host.Enter())
        {
            Assert.Same(second.EventSystem, EventSystem.Current);
            Assert.Null(second.EventSystem.CurrentSelectedObject);
            Assert.Single(BaseRaycaster.All(second.Host));
        }
    }
}
