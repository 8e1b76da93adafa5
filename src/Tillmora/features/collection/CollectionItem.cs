using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Collection;

/// <summary>
/// One crop of the collection: its icon, name and level, and its cards toward the next level. When the
/// cards are enough the card glows and pressing it raises the crop as far as they go; the new level is
/// written and every plot growing the crop produces by it at once.
/// </summary>
public class CollectionItem : UINode
{
    public const float Width = 280f;
    public const float Height = 340f;

    /// <summary>Before the new level shows, and how long the upgrade sparkles after.</summary>
    public const float UpgradeDelay = 0.5f;

    public const float EffectSeconds = 2f;

    public const float MaxIconSize = 150f;

    public const string CardPicture = "card_crop";
    public const string UpgradePicture = "sparkle";

    /// <summary>How fast the golden rim of a crop that can rise pulses (per second).</summary>
    public const float PulseRate = 4f;

    public static readonly Color FullColour = Color.FromHex("#FFD23F");

    /// <summary>The shown text of a crop at the top level.</summary>
    public const string MaxText = "MAX";

    public readonly AnimatedButton button;
    public readonly TextNode Title;
    public readonly TextNode Cards;
    public readonly ImageNode Icon;
    public readonly ImageNode Level;
    public readonly FillBar Progress;

    /// <summary>A golden rim that pulses round the card while its cards pay for a level.</summary>
    public readonly ImageNode fullEffectObject;

    /// <summary>Sparkles while the crop rises.</summary>
    public readonly ParticleEmitter upgradeEffectObject;

    /// <summary>The crop's record as last shown.</summary>
    public DBCropInfo? cropInfo;

    /// <summary>The level table (cards to rise from level L at L − 1).</summary>
    public IReadOnlyList<int> requiredCards = CropLevels.CardsForLevel;

    /// <summary>The popup's level pictures, level 1 first.</summary>
    public IReadOnlyList<string> levelSprites = UiPictures.LevelBadges;

    public CollectionItem()
        : base("CollectionItem")
    {
        Size = new Vector2(Width, Height);
        fullEffectObject = AddChild(new PanelNode("FullEffect", FullColour) { CornerRadius = 34f, RaycastTarget = false });
        fullEffectObject.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width + 16, Height + 16));
        fullEffectObject.SetActive(false);

        // a crop that cannot rise keeps its colours: only the glow says which can
        button = AddChild(new AnimatedButton("Button", CardPicture) { DisabledTint = Color.White });
        button.Stretch();
        button.onClick += OnCropPressed;

        Icon = button.AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        Icon.Place(new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(MaxIconSize, MaxIconSize));
        Level = button.AddChild(new ImageNode("Level", levelSprites[0]) { PreserveAspect = true, RaycastTarget = false });
        Level.Place(new Vector2(0f, 1f), new Vector2(42, -42), new Vector2(72, 72));
        Title = button.AddChild(new TextNode("Title", "", 38f) { Color = PopupFrame.InkColour, Outline = null });
        Title.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(250, 50));
        Progress = button.AddChild(new FillBar("Progress") { FillColor = Color.FromHex("#7ED957") });
        Progress.Place(new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(230, 46));
        Cards = Progress.AddChild(new TextNode("Cards", "", 34f));
        Cards.Stretch();

        upgradeEffectObject = AddChild(new ParticleEmitter("UpgradeEffect", capacity: 30, seed: 11)
        {
            Picture = UpgradePicture,
            Rate = 14f,
            Direction = 90f,
            Spread = 120f,
            SpeedMin = 60f,
            SpeedMax = 180f,
            Gravity = new Vector2(0, -60f),
            Lifetime = 1f,
            StartSize = 48f,
            EndSize = 16f,
        });
        upgradeEffectObject.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 40));
        upgradeEffectObject.SetActive(false);
    }

    private float pulse;

    /// <summary>Set from a press until the new level is written.</summary>
    public bool Upgrading { get; private set; }

    /// <summary>Shows one crop's level and cards, and whether its button can raise it.</summary>
    public void ConfigItem(DBCropInfo info)
    {
        cropInfo = info;
        var level = CropLevels.LevelOf(info);
        Level.Picture = levelSprites[Math.Clamp(level, 1, levelSprites.Count) - 1];
        if (level < CropLevels.MaxLevel)
        {
            var needed = requiredCards[level - 1];
            var cards = Math.Max(0, info.PlantCards);
            Progress.FillAmount = Math.Clamp(cards / (float)needed, 0f, 1f);
            Cards.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cards, needed);
            var full = cards >= needed;
            fullEffectObject.SetActive(full && !Upgrading);
            button.Interactable = full;
        }
        else
        {
            Progress.FillAmount = 1f;
            Cards.Text = MaxText;
            fullEffectObject.SetActive(false);
            button.Interactable = false;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (fullEffectObject.ActiveSelf)
        {
            pulse += deltaTime * PulseRate;
            fullEffectObject.Color = FullColour.WithAlpha(0.55f + (0.45f * MathF.Sin(pulse)));
        }
    }

    /// <summary>Writes the crop's name and picture (at its own size, kept within the card).</summary>
    public void SetCrop(string name, string? icon)
    {
        Title.Text = name;
        Icon.Picture = icon;
        Icon.SetNativeSize();
        var largest = MathF.Max(Icon.Size.X, Icon.Size.Y);
        if (largest > MaxIconSize)
        {
            Icon.Size *= MaxIconSize / largest;
        }
    }

    /// <summary>The crop's button: raises it as far as its cards go; a crop that cannot rise ignores it.</summary>
    public void OnCropPressed()
    {
        if (Upgrading || cropInfo?.PlantID is not { } plantID || GameContext.Of(this)?.Game is not { IsLive: true } game)
        {
            return;
        }

        var saved = game.GetDBCropInfo(plantID);
        if (CropLevels.Rise(saved.Level, saved.PlantCards).Levels == 0)
        {
            return;
        }

        Upgrading = true;
        fullEffectObject.SetActive(false);
        upgradeEffectObject.SetActive(true);
        upgradeEffectObject.Play();
        StartRoutine(Upgrade(plantID));
    }

    private IEnumerator Upgrade(string plantID)
    {
        yield return Wait.Seconds(UpgradeDelay);
        var context = GameContext.Of(this);
        if (context?.Game is { IsLive: true } game)
        {
            // read again: cards that arrived meanwhile count, and none are lost to an older copy
            var crop = game.GetDBCropInfo(plantID);
            if (CropLevels.LevelUp(crop) > 0)
            {
                game.UpdateCropInfo(crop);
                context.Farm?.UpdateCropLevel();
                FarmSound.PlaySoundFx(GameSounds.ClaimReward);
                Level.LocalScale = new Vector2(1.4f, 1.4f);
                Level.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            }

            Upgrading = false;
            ConfigItem(crop);
        }
        else
        {
            Upgrading = false;
        }

        yield return Wait.Seconds(EffectSeconds);
        upgradeEffectObject.Stop();
        upgradeEffectObject.SetActive(false);
    }
}
