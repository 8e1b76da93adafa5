using System.Numerics;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.World;

namespace Tillmora.Farm;

/// <summary>
/// A crop icon that pops out of a plot when its coins are collected or plants are bought: it hops to one
/// side, tilts and shrinks away, then goes back to its pool.
/// </summary>
public class SpawnBehavior : SpriteNode
{
    public const float RestingScale = 0.5f;
    public const float JumpSeconds = 0.75f;
    public const float ShrinkAt = 0.5f;
    public const float ShrinkSeconds = 0.25f;

    /// <summary>Where the icon rests between pops, in its parent's space.</summary>
    public Vector2 defaultPos;

    /// <summary>Set once the icon has been prepared.</summary>
    public bool init;

    public SpawnBehavior(Plot? plot = null)
        : base("SpawnIcon", null, new Vector2(1.2f, 1.2f))
    {
        this.plot = plot;
        SortingOrder = 20;
    }

    /// <summary>The plot whose crop this icon shows; null for an icon of no plot.</summary>
    public readonly Plot? plot;

    /// <summary>The pool the icon returns to when its pop ends.</summary>
    public EffectPool<SpawnBehavior>? pool;

    /// <summary>Whether a pop is running.</summary>
    public bool IsPopping { get; private set; }

    protected override void OnEnable()
    {
        if (init)
        {
            return;
        }

        init = true;
        LocalPosition = Vector2.Zero;
        defaultPos = LocalPosition;
        if (plot is not null)
        {
            Picture = plot.BoardIcon;
        }

        LocalScale = new Vector2(RestingScale, RestingScale);
    }

    /// <summary>One pop: a random hop to the left or right with a tilt, shrinking at the end.</summary>
    public void SpawnPopping()
    {
        var random = (Host ?? Engine.Hosting.EngineHost.Current).Services.Random;
        var side = random.Next(0, 2);
        var distance = Uniform(random, 0.75f, 1f);
        var angle = Uniform(random, 15f, 75f);
        var height = Uniform(random, 1.25f, 1.5f);

        if (plot is not null)
        {
            Picture = plot.BoardIcon;
        }

        var localTarget = defaultPos + new Vector2(side == 0 ? -distance : distance, 0);
        var worldTarget = Parent is null ? localTarget : Vector2.Transform(localTarget, Parent.WorldMatrix);
        IsPopping = true;
        this.Sequence()
            .Append(this.JumpTo(worldTarget, height, 1, JumpSeconds))
            .Join(this.RotateTo(side == 0 ? angle : -angle, JumpSeconds))
            .Insert(ShrinkAt, this.ScaleTo(0f, ShrinkSeconds))
            .AppendCallback(Rest);
    }

    private void Rest()
    {
        LocalPosition = defaultPos;
        LocalScale = new Vector2(RestingScale, RestingScale);
        LocalRotation = 0;
        IsPopping = false;
        if (pool is not null)
        {
            pool.Release(this);
        }
        else
        {
            SetActive(false);
        }
    }

    /// <summary>A uniform real number between two bounds, both included.</summary>
    internal static float Uniform(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
