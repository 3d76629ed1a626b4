using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>A shop's menu on the game canvas, hidden until a counter opens it.</summary>
public sealed record StoreMenu(SceneObject Root, Button Back);

/// <summary>What the shops' menus and counters share: one look for the panel, one way to open it.</summary>
public static class StoreMenus
{
    public static readonly Color Back = new(0.06f, 0.06f, 0.08f, 0.95f);
    public static readonly Color TileColour = new(0.22f, 0.2f, 0.16f);
    public const float TileWidth = 166f, TileHeight = 106f, TileStepX = 178f, TileStepY = 120f;

    /// <summary>The panel with its title, a hint line and the Back button; the caller adds the tiles.</summary>
    public static StoreMenu Panel(SceneObject canvas, string name, string title, string hint)
    {
        var panel = UIFactory.CreateImage(canvas, name, Back);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 400));
        var caption = UIFactory.CreateText(panel.Object, "Title", title, 32);
        caption.Bold = true;
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(600, 44), new Vector2(0.5f, 0));
        var line = UIFactory.CreateText(panel.Object, "Hint", hint, 18);
        line.Color = new Color(0.75f, 0.75f, 0.8f);
        line.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 24), new Vector2(0.5f, 0));
        var back = UIFactory.CreateButton(panel.Object, "Back", "Back", new Color(0.3f, 0.3f, 0.36f));
        back.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(180, 44), new Vector2(0.5f, 1));
        // Under the yes/no panel, which asks over the menu.
        var question = canvas.Transform.Find("QuestionPanel");
        if (question != null) panel.Transform.SetSiblingIndex(question.SiblingIndex);
        panel.Object.SetActive(false);
        return new StoreMenu(panel.Object, back);
    }

    /// <summary>The i-th tile of a menu, four to a row, with its label text.</summary>
    public static Button Tile(StoreMenu menu, int i, string name, out Text label)
    {
        int col = i % 4, row = i / 4;
        var b = UIFactory.CreateButton(menu.Root, name, "", StoreMenus.TileColour);
        b.RectTransform.Place(new Vector2(0, 0), new Vector2(30 + col * TileStepX, 100 + row * TileStepY), new Vector2(TileWidth, TileHeight));
        label = b.Object.Transform.Find("Text")!.Object.GetComponent<Text>()!;
        label.FontSize = 22;
        return b;
    }

    /// <summary>A counter's trigger: stepping up to it opens the menu.</summary>
    public static SceneObject Counter(World world, Transform parent, Vector3 at, Quaternion rotation, Vector3 size, StoreMenu menu, string name = "Counter")
    {
        var counter = new SceneObject(name, world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        counter.Transform.SetParent(parent);
        counter.Transform.Position = at;
        counter.Transform.Rotation = rotation;
        counter.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        counter.AddComponent<StoreMenuHandler>(h => { h.menuRootObj = menu.Root; h.backButton = menu.Back; });
        return counter;
    }
}
