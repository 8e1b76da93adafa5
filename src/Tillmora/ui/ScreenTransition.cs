using System.Collections;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// Moves between scenes behind a colour fade: the colour covers the screen over the first half of
/// <see cref="Duration"/>, the next scene loads while it is covered, and the colour clears over the
/// second half.
/// </summary>
public class ScreenTransition : Node
{
    public ScreenTransition(string scene = "", string? name = null)
        : base(name ?? "ScreenTransition")
    {
        Scene = scene;
    }

    /// <summary>The scene to go to.</summary>
    public string Scene { get; set; }

    /// <summary>Seconds for the whole fade, in and out.</summary>
    public float Duration { get; set; } = 1f;

    public Color Color { get; set; } = Color.Black;

    /// <summary>Goes to <see cref="Scene"/> through the loading scene.</summary>
    public void PerformTransition()
    {
        LoadingInfo.SetNextScene(Scene);
        Fade(SceneNames.Loading, Duration, Color);
    }

    /// <summary>Goes straight to <see cref="Scene"/>.</summary>
    public void ForwawrdTransition() => Fade(Scene, Duration, Color);

    /// <summary>
    /// Fades to a scene. The curtain lives outside the scenes so it stays over the screen while the
    /// scene changes under it. A request made while another fade runs is ignored: one scene change at a time.
    /// </summary>
    public static TransitionCurtain? Fade(string scene, float duration, Color color)
    {
        var host = EngineHost.Current;
        if (!host.Scenes.Exists(scene))
        {
            throw new KeyNotFoundException($"No scene is registered under the name \"{scene}\".");
        }

        if (host.PersistentRoot.FindDescendant<TransitionCurtain>(includeInactive: false) is { IsDestroying: false })
        {
            return null;
        }

        var curtain = new TransitionCurtain(color);
        host.PersistentRoot.AddChild(curtain);
        curtain.StartRoutine(curtain.Run(scene, Math.Max(0f, duration)));
        return curtain;
    }
}

/// <summary>The full-screen colour of a scene change; it takes every tap while it is up.</summary>
public sealed class TransitionCurtain : CanvasNode
{
    public const int CurtainSortOrder = 10_000;

    private readonly Color color;

    internal TransitionCurtain(Color color)
        : base("TransitionCurtain")
    {
        this.color = color;
        SortOrder = CurtainSortOrder;
        Cover = AddChild(new ImageNode("Cover") { Color = color.WithAlpha(0f), RaycastTarget = true });
        Cover.Stretch();
    }

    public ImageNode Cover { get; }

    /// <summary>Set in the frame the scene load is requested.</summary>
    public bool SceneRequested { get; private set; }

    internal IEnumerator Run(string scene, float duration)
    {
        var half = duration / 2f;
        var t = 0f;
        while (t < half)
        {
            yield return null;
            t += Host!.Time.Delta;
            Cover.Color = color.WithAlpha(color.A * Math.Clamp(t / half, 0f, 1f));
        }

        Cover.Color = color;
        Host!.Scenes.Load(scene);
        SceneRequested = true;

        // the swap happens at the end of this frame; the new scene's nodes start in the next one
        yield return null;
        t = 0f;
        while (t < half)
        {
            yield return null;
            t += Host!.Time.Delta;
            Cover.Color = color.WithAlpha(color.A * (1f - Math.Clamp(t / half, 0f, 1f)));
        }

        Destroy(this);
    }
}
