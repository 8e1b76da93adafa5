/*
 * Boots the game without a window in a throwaway data folder and checks that the picture names it
 * gathers are in the desktop's picture library. Collect recurses through the live node trees,
 * asking Pictures what each node carries, and fills one shared set; the lists from the catalogue,
 * modules and interface are merged in afterwards. The farm must be loaded before the popups can be
 * attached to it, and the walk has to follow both.
 */
using Tillmora.Core;
using Tillmora.Desktop.Pictures;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.UI;
using Tillmora.Engine.World;
using Tillmora.Features;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests;

public class GamePictureTests
{
    /// <summary>
    /// What the game really shows: the farm screen with every feature's HUD pieces and every popup any
    /// module registered, opened over it, walked node by node; with the names the catalogue and the
    /// modules give and the interface's own. A name the desktop does not draw would show as a placeholder.
    /// </summary>
    [Fact]
    public void Every_picture_the_farm_its_popups_the_catalogue_and_the_modules_name_is_drawn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc))));
            GameSetup.Configure(host);
            // A bare scene comes first because GameBase needs a scene root to hang from, and it
            // gets a frame to run before the farm scene loads.
            host.Scenes.Register("Start", static root => root.AddChild(new BaseScreen("Screen")));
            host.Scenes.LoadImmediately("Start");
            host.SceneRoot!.AddChild(new GameBase());
            host.Frames();
            host.Scenes.LoadImmediately(SceneNames.Game);
            host.Frames(3);
            var context = GameContext.Of(host)!;
            var farm = context.Farm!;

            var popups = host.Resources.Paths.Where(static p => p.StartsWith("Popups/", StringComparison.Ordinal)).ToList();
            foreach (var path in popups)
            {
                host.Resources.Get(path).Instantiate(farm.UIRoot);
            }

            host.Frames(2);

            var named = new HashSet<string>(StringComparer.Ordinal);
            Collect(host.PersistentRoot, named);
            Collect(host.SceneRoot!, named);
            // Counted before the lists are merged, so the floor of 40 measures the walk alone; a
            // nearly empty tree would otherwise pass unnoticed.
            var shown = named.Count;
            named.UnionWith(GameModules.PictureNames(context.Catalogue!, context.Modules));
            named.UnionWith(UiPictures.All);
            Assert.True(shown > 40, $"only {shown} pictures found on the farm and its popups");

            var library = new PictureLibrary();
            BuiltInPictures.RegisterAll(library);
            var missing = named.Where(n => !library.Contains(n)).OrderBy(static n => n, StringComparer.Ordinal).ToList();
            Assert.True(missing.Count == 0, "not drawn: " + string.Join(", ", missing));
        }
        finally
        {
            try
            {
                // A folder that cannot be deleted because of an IOException must not hide the
                // test's own result.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Collect(Node node, HashSet<string> into)
    {
        foreach (var name in Pictures(node))
        {
            if (!string.IsNullOrEmpty(name))
            {
                into.Add(name);
            }
        }

        foreach (var child in node.Children)
        {
            Collect(child, into);
        }
    }

    private static IEnumerable<string?> Pictures(Node node)
    {
        // A node of another type yields nothing, though its children are still walked. A new node
        // type that carries a picture needs a case here, or its names go unchecked.
        switch (node)
        {
            case ButtonNode b:
                yield return b.Picture;
                yield return b.NormalPicture;
                yield return b.PressedPicture;
                break;
            case ImageNode i:
                yield return i.Picture;
                break;
            case SpriteNode s:
                yield return s.Picture;
                break;
            case ParticleEmitter p:
                yield return p.Picture;
                break;
        }
    }
}
