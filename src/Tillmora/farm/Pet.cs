using System.Collections;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.World;

namespace Tillmora.Farm;

/// <summary>
/// A farm pet: its animated figure on the farm (its frames in turn) and, now and then, one of its
/// sounds. The node's name is the pet's id; the farm shows it only while the pet is unlocked.
/// </summary>
public class Pet : SpriteNode
{
    /// <summary>How long each frame of the figure shows.</summary>
    public const float FrameSeconds = 0.18f;

    public PetInfo? petInfo;

    /// <summary>The figure's frames, and the one showing.</summary>
    public IReadOnlyList<string> frames = [];

    public int frame;

    private float frameTime;

    public Pet(string petID, Vector2? size = null)
        : base(petID, null, size ?? new Vector2(1.6f, 1.6f))
    {
        SortingOrder = 8;
    }

    /// <summary>The name of the sound last played.</summary>
    public string lastSound = "";

    protected override void Start()
    {
        if (GameContext.Of(this)?.Game is { } game)
        {
            foreach (var pet in game.gameData.petData)
            {
                if (pet.PetID == Name)
                {
                    petInfo = pet;
                    frames = pet.AnimFrameNames();
                    frame = 0;
                    Picture = frames[0];
                    break;
                }
            }
        }

        StartRoutine(SoundLoop());
    }

    protected override void Update(float deltaTime)
    {
        if (frames.Count < 2)
        {
            return;
        }

        frameTime += deltaTime;
        while (frameTime >= FrameSeconds)
        {
            frameTime -= FrameSeconds;
            frame = (frame + 1) % frames.Count;
            Picture = frames[frame];
        }
    }

    private IEnumerator SoundLoop()
    {
        var random = (Host ?? Engine.Hosting.EngineHost.Current).Services.Random;
        while (true)
        {
            yield return Wait.Seconds(SpawnBehavior.Uniform(random, 3f, 10f));
            var sounds = petInfo?.Sounds;
            if (sounds is null || sounds.Count == 0)
            {
                yield break;
            }

            lastSound = sounds[random.Next(0, sounds.Count)];
            var length = FarmSound.PlayAudioFx(lastSound);
            yield return Wait.Seconds(length + SpawnBehavior.Uniform(random, 8f, 15f));
        }
    }
}
