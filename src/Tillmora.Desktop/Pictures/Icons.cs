/*
 * Fills a PictureLibrary with icon drawings, each stored under a name as a routine that runs when
 * it is called with a painter. Register is the entry point and calls one method per family; these
 * mostly loop over a table of names and symbols, wrap each symbol in the family's backdrop and
 * pass the result to Add. Add wraps the painter in a Pen, so the drawing code works in coordinates
 * around a centre. Later shapes cover earlier ones, so each routine paints its backdrop first and
 * its symbol after it.
 */
using Tillmora.Engine.Core;
using static Tillmora.Desktop.Pictures.Palette;
using S = Tillmora.Desktop.Pictures.Symbols;

namespace Tillmora.Desktop.Pictures;

/// <summary>
/// The icons the catalogue names: currencies, goals (on a green badge), achievements (on a medal,
/// bronze, silver and gold for their three steps), events (on an orange badge), daily rewards, shop
/// offers and upgrades (on a blue tile). Each is a symbol, or two, on its family's backdrop.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Natural side of an icon unless Add is given another; the currency icons pass 96.
    /// </summary>
    public const float Size = 128;

    public static void Register(PictureLibrary lib)
    {
        Add(lib, "icon_coin", S.Coin, 96);
        Add(lib, "icon_diamond", S.Diamond, 96);
        Add(lib, "icon_seed", S.Seed, 96);
        Add(lib, "icon_share", p => { Badge(p, Blue); S.Share(p.At(0, 0, 0.8f)); });
        Add(lib, "icon_xp", S.Xp, 96);

        RegisterGoals(lib);
        RegisterAchievements(lib);
        RegisterEvents(lib);
        RegisterRewards(lib);
        RegisterShop(lib);
        RegisterUpgrades(lib);
    }

    /// <summary>
    /// The size sets only the registered natural size. The pen is given 128 either way, so a
    /// symbol's numbers need no change between a 96 and a 128 icon.
    /// </summary>
    private static void Add(PictureLibrary lib, string name, Action<Pen> draw, float size = Size) =>
        lib.Register(name, size, size, p => draw(Pen.Centred(p, 128)));

    /// <summary>A symbol with a small second one at its lower right.</summary>
    private static Action<Pen> With(Action<Pen> main, Action<Pen> corner) => p =>
    {
        // The main symbol moves up and left and shrinks a little to make room. The corner symbol
        // is painted second so that it lies on top where the two meet.
        main(p.At(-6, -6, 0.86f));
        corner(p.At(30, 30, 0.5f));
    };

    /// <summary>
    /// Painted as three layers: an outlined disc, a lighter disc 10 units smaller in radius that
    /// leaves a coloured ring, and a faint white ellipse near the top as the shine. The toon
    /// highlight is turned off since the ellipse takes its place.
    /// </summary>
    private static void Badge(Pen p, Color colour)
    {
        p.Toon(p.Circle(0, 0, 60), colour, outline: 5, highlight: false);
        p.Fill(p.Circle(0, 0, 50), Painter.Lighten(colour, 0.2f));
        p.Fill(p.Ellipse(0, -26, 40, 20), new Color(1, 1, 1, 0.18f));
    }

    // ---- goals ----

    private static void RegisterGoals(PictureLibrary lib)
    {
        // The names are the keys the pictures are registered under, so changing one changes what
        // callers must ask for. Entries made by With receive the badge's pen, already moved and
        // shrunk, and place both their symbols inside it.
        var goals = new (string Name, Action<Pen> Symbol)[]
        {
            ("goal_coin", S.Coins),
            ("goal_coin_upgrade", With(S.Coin, S.UpArrow)),
            ("goal_comeback", With(S.Clock, p => S.Arrow(p, Blue, -90))),
            ("goal_diamond", S.Diamond),
            ("goal_diamond_upgrade", With(S.Diamond, S.UpArrow)),
            ("goal_harvest", S.Basket),
            ("goal_level", S.LevelStar),
            ("goal_plant", S.Sprout),
            ("goal_rain", S.RainCloud),
            ("goal_seed", S.SeedBag),
            ("goal_seed_upgrade", With(S.Seed, S.UpArrow)),
            ("goal_sun", S.Sun),
            ("goal_sun_coins", With(S.Sun, S.Coin)),
            ("goal_unlock", p => S.Padlock(p, open: true)),
            ("goal_weather", p => { S.Sun(p.At(-14, -12, 0.7f)); S.Cloud(p.At(10, 16, 0.7f), Color.White); }),
        };
        foreach (var (name, symbol) in goals)
        {
            // The loop variables of a foreach are new on each pass, so the stored routine keeps
            // its own symbol without a copy.
            Add(lib, name, p =>
            {
                Badge(p, H("#4BB07A"));
                symbol(p.At(0, 2, 0.72f));
            });
        }
    }

    // ---- achievements ----

    private static readonly Color[] Medals = { H("#5A8FD6"), H("#C7824A"), H("#B8C2CC"), H("#F2C232") };

    private static void RegisterAchievements(PictureLibrary lib)
    {
        var kinds = new (string Id, Action<Pen> Symbol)[]
        {
            ("auto", p => S.Gear(p, H("#8A96A8"))),
            ("coin", S.Coins),
            ("diamond", p => S.Diamonds(p, 3)),
            ("harvest", S.Basket),
            ("level", S.LevelStar),
            ("plot", Plot),
            ("seed", S.SeedBag),
            ("total", S.Trophy),
        };
        foreach (var (id, symbol) in kinds)
        {
            for (var step = 0; step <= 3; step++)
            {
                // A for loop has one variable shared by all its passes. Without this copy, a
                // routine run after the loop would see step as 4, past the end of Medals.
                var tier = step;
                // Step 0 has no suffix: coin gives ach_coin, then ach_coin_1, ach_coin_2 and
                // ach_coin_3.
                Add(lib, step == 0 ? "ach_" + id : $"ach_{id}_{step}", p => Medal(p, tier, symbol));
            }
        }
    }

    /// <summary>
    /// Paints from back to front: ribbon tails, scalloped disc, lighter face, symbol, then one star
    /// per tier. The tails come first so that the disc hides their upper ends. The tier must be 0
    /// to 3.
    /// </summary>
    private static void Medal(Pen p, int tier, Action<Pen> symbol)
    {
        var colour = Medals[tier];
        p.Toon(p.Poly(-30, 20, -14, 20, -10, 62, -22, 52, -34, 60).Union(p.Poly(30, 20, 14, 20, 10, 62, 22, 52, 34, 60)), H("#E8473C"), outline: 3);
        var rim = new List<Shape>();
        for (var i = 0; i < 16; i++)
        {
            // Sixteen steps of 22.5 degrees make a full turn. Each circle sits 42 units from the
            // medal's centre with radius 10, so it reaches 52 and stands 4 beyond the 48 disc as a
            // scallop. The pivot goes through p.X and p.Y because Rotate belongs to the shape, not
            // to the pen.
            rim.Add(p.Circle(0, -46, 10).Rotate(i * 22.5f, p.X(0), p.Y(-4)));
        }

        // Joining the scallops and disc into one shape gives a single outline around the whole
        // edge instead of one around each circle.
        p.Toon(Shape.Union(rim.ToArray()).Union(p.Circle(0, -4, 48)), colour, outline: 4.5f, highlight: false);
        p.Fill(p.Circle(0, -4, 40), Painter.Lighten(colour, 0.35f));
        symbol(p.At(0, -6, 0.52f));
        for (var i = 0; i < tier; i++)
        {
            // Centres the row of stars 20 units apart: tier 1 gives 0, tier 2 gives -10 and 10,
            // tier 3 gives -20, 0 and 20. Tier 0 skips the loop and has no stars.
            var x = (i - ((tier - 1) / 2f)) * 20;
            p.Toon(p.Star(x, 40, 11, 5), H("#FFD23F"), outline: 2.5f, shadow: false, highlight: false);
        }
    }

    private static void Plot(Pen p)
    {
        p.Toon(p.BoxAt(0, 0, 100, 80, 18), H("#6FBF45"), outline: 4);
        p.Fill(p.BoxAt(0, 0, 76, 56, 12), Palette.Soil);
        for (var i = 0; i < 3; i++)
        {
            // Three furrows at heights -16, 0 and 16, in a darker shade of the soil.
            p.Fill(p.Line(-30, -16 + (i * 16), 30, -16 + (i * 16), 5), Painter.Darken(Palette.Soil, 0.7f));
        }

        S.Sprout(p.At(0, -18, 0.5f));
    }

    // ---- events ----

    private static void RegisterEvents(PictureLibrary lib)
    {
        // These symbols are drawn at 0.68 on the orange badge, slightly smaller than on a goal
        // badge. In event_weather the cloud is painted after the sun so that it partly covers it.
        var events = new (string Name, Action<Pen> Symbol)[]
        {
            ("event_coin", S.Coins),
            ("event_final", S.Trophy),
            ("event_harvest", S.Basket),
            ("event_join", With(p => S.Flag(p, "none"), S.Plus)),
            ("event_level", S.LevelStar),
            ("event_plant", S.Sprout),
            ("event_rain", S.RainCloud),
            ("event_sun", S.Sun),
            ("event_unlock", p => S.Padlock(p, open: true)),
            ("event_upgrade", With(p => S.Gear(p, H("#8A96A8")), S.UpArrow)),
            ("event_weather", p => { S.Sun(p.At(-14, -12, 0.7f)); S.RainCloud(p.At(12, 12, 0.7f)); }),
            ("event_usa", p => S.Flag(p, "usa")),
            ("event_russia", p => S.Flag(p, "russia")),
            ("event_japan", p => S.Flag(p, "japan")),
            ("event_italy", p => S.Flag(p, "italy")),
        };
        foreach (var (name, symbol) in events)
        {
            Add(lib, name, p =>
            {
                p.Toon(p.Star(0, 0, 62, 52, 14), H("#F7923A"), outline: 4.5f, highlight: false);
                p.Fill(p.Circle(0, 0, 46), H("#FFD08A"));
                symbol(p.At(0, 2, 0.68f));
            });
        }
    }

    // ---- daily rewards ----

    private static void RegisterRewards(PictureLibrary lib)
    {
        // Rewards have no backdrop, so their symbols are drawn at full size on a transparent
        // ground.
        Add(lib, "reward_card", p => S.Card(p));
        Add(lib, "reward_coin", S.Coins);
        Add(lib, "reward_diamond", p => S.Diamonds(p, 3));
        Add(lib, "reward_rain", S.RainCloud);
        Add(lib, "reward_seed", S.SeedBag);
        Add(lib, "reward_time", S.Hourglass);
        Add(lib, "reward_xp", S.Xp);
    }

    // ---- shop ----

    private static void RegisterShop(PictureLibrary lib)
    {
        Add(lib, "shop_booster_harvest", Booster(H("#A5693A"), S.SeedBag));
        Add(lib, "shop_booster_profit", Booster(H("#E0A020"), S.Coins));
        Add(lib, "shop_booster_timer", Booster(H("#3C9BE8"), S.Clock));
        Add(lib, "shop_harvest", With(S.SeedBag, S.Times2));
        Add(lib, "shop_profit", With(S.Coins, S.Times2));
        Add(lib, "shop_timer", With(S.Hourglass, S.Lightning));
        Add(lib, "shop_timer_big", p =>
        {
            // The glow has to come first, or it would tint the hourglass and the bolts.
            Glow(p, H("#8FD3F4"));
            S.Hourglass(p.At(-10, -4, 0.9f));
            S.Lightning(p.At(26, 22, 0.55f));
            S.Lightning(p.At(-40, 26, 0.4f));
        });
        Add(lib, "shop_bundle_starter", p =>
        {
            S.Chest(p.At(0, 10, 0.9f), H("#B07840"));
            S.Coin(p.At(-26, -34, 0.36f));
            S.Diamond(p.At(20, -36, 0.36f));
        });
        Add(lib, "shop_bundle_farmer", p =>
        {
            Glow(p, Gold);
            S.Chest(p.At(0, 14), H("#8E5A30"));
            S.Diamond(p.At(-30, -36, 0.42f));
            S.Coin(p.At(4, -42, 0.42f));
            S.SeedBag(p.At(36, -30, 0.4f));
        });
        for (var i = 1; i <= 5; i++)
        {
            // Copied for the same reason as the medal tier: the shared loop variable ends at 6.
            var n = i;
            Add(lib, "shop_diamond_" + i, p =>
            {
                if (n >= 4)
                {
                    Glow(p, Diamond);
                }

                if (n == 5)
                {
                    S.Chest(p.At(0, 20, 0.85f), H("#8E5A30"));
                    S.Diamonds(p.At(0, -20, 0.75f), 5);
                    return;
                }

                // Sizes 1 to 4 show 1, 3, 5 and 7 diamonds. Size 4 also gets the glow, and size 5
                // has returned above with a chest and 5 diamonds over it.
                S.Diamonds(p, n == 1 ? 1 : (n * 2) - 1);
            });
        }

        Add(lib, "shop_share", p => { Badge(p, Blue); S.Share(p.At(0, 0, 0.8f)); });
        Add(lib, "shop_special_card", p =>
        {
            Glow(p, H("#C89BF2"));
            S.Card(p, "crop_grape", Purple);
            p.Fill(p.Star(40, -44, 12, 4, 4).Union(p.Star(-44, -30, 9, 3, 4)), Color.White);
        });
        Add(lib, "shop_special_pet", p =>
        {
            Glow(p, H("#F7B5C0"));
            S.Paw(p.At(0, 4), H("#D9A066"));
            p.Fill(p.Star(42, -40, 12, 4, 4).Union(p.Star(-42, -36, 9, 3, 4)), Color.White);
        });
    }

    /// <summary>
    /// A half-transparent disc with a soft edge, meant to lie behind a symbol; the 14 is the width
    /// over which the edge fades.
    /// </summary>
    private static void Glow(Pen p, Color colour) => p.Fill(p.Circle(0, 0, 56), colour.WithAlpha(0.45f), 14);

    /// <summary>A round potion bottle of a colour with a symbol on its label.</summary>
    private static Action<Pen> Booster(Color colour, Action<Pen> symbol) => p =>
    {
        // Body and neck are joined before painting, so no outline crosses where they meet. The
        // cork, label, symbol and gleam follow in that order, with the gleam over the glass last.
        p.Toon(p.Circle(0, 14, 44).Union(p.BoxAt(0, -34, 30, 26, 6)), colour, outline: 4.5f);
        p.Toon(p.BoxAt(0, -48, 36, 14, 5), H("#C98A4B"), outline: 3, shadow: false);
        p.Fill(p.Circle(0, 16, 30), H("#FFF7E6"));
        symbol(p.At(0, 16, 0.42f));
        p.Gleam(-24, -2, 8, 14, 20, 0.5f);
    };

    // ---- upgrades ----

    private static void RegisterUpgrades(PictureLibrary lib)
    {
        var upgrades = new (string Name, Action<Pen> Symbol)[]
        {
            ("upgrade_add_stack", With(S.Crates, S.Plus)),
            ("upgrade_automate", p => S.Gear(p, H("#8A96A8"))),
            ("upgrade_cut_price", With(S.Tag, S.DownArrow)),
            ("upgrade_cut_time", With(S.Clock, S.DownArrow)),
            ("upgrade_profit", With(S.Coin, S.UpArrow)),
            ("upgrade_profit_all", With(S.Coins, S.UpArrow)),
            ("upgrade_seed_boost", With(S.Seed, S.UpArrow)),
        };
        foreach (var (name, symbol) in upgrades)
        {
            Add(lib, name, p =>
            {
                // The outer tile is 118 wide and the light inner one 100, which leaves a blue
                // border 9 units wide on each side.
                p.Toon(p.BoxAt(0, 0, 118, 118, 26), H("#5AAEE8"), outline: 5, highlight: false);
                p.Fill(p.BoxAt(0, 0, 100, 100, 20), H("#BFE4FA"));
                symbol(p.At(0, 0, 0.72f));
            });
        }
    }
}
