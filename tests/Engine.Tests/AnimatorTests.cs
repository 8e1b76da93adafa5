/*
 * Checks that a node's animator turns state and trigger names into tweens that run with the host's
 * frames and settle on exact end values.
 */
using System.Numerics;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Tweens;

namespace Tillmora.Engine.Tests;

public class AnimatorTests
{
    [Fact]
    public void Named_animations_play_as_tweens_and_end_where_they_should()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadImmediately("S");
        var popup = host.SceneRoot!.AddChild(new Node("Popup"));
        var button = host.SceneRoot.AddChild(new Node("Button"));

        Assert.True(popup.Animator.Play("Close"));
        button.Animator.SetTrigger("Pressed");
        // Only 0.15 s has passed here, so both animations must still be partway; ten more frames
        // bring it to 0.65 s.
        host.Frames(3, 0.05f);
        Assert.True(popup.Alpha is > 0f and < 1f);
        Assert.NotEqual(Vector2.One, button.LocalScale);
        host.Frames(10, 0.05f);
        Assert.Equal(0f, popup.Alpha);
        Assert.Equal(Vector2.One, button.LocalScale);

        // a custom state, and an unknown one
        popup.Animator.Define("Wiggle", n => n.RotateTo(10, 0.1f));
        Assert.True(popup.Animator.Play("Wiggle"));
        // An unknown name is refused without disturbing the state that is playing, so Current
        // stays "Wiggle" and its rotation still reaches 10.
        Assert.False(popup.Animator.Play("Nope"));
        Assert.Equal("Wiggle", popup.Animator.Current);
        host.Frames(3, 0.05f);
        Assert.Equal(10f, popup.LocalRotation);
    }
}
