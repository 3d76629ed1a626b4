/*
 * Assembles widgets from a root object, its graphic, its behaviour and child graphics, then wires
 * the references the behaviour needs. Child is the shared first step and gives each object a
 * RectTransform under its parent. Most methods leave the root's size and position to the caller
 * and return the main component, from which the object can be reached. The order inside a method
 * matters where a component reads or clamps something on being set up.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI.Touch;

namespace Valtrix.Engine.UI;

/// <summary>Builds the standard widgets as small object trees, the way content code wants them.</summary>
public static class UIFactory
{
    public static readonly Color Panel = new(0.1f, 0.11f, 0.14f, 0.85f);
    public static readonly Color Accent = new(0.25f, 0.5f, 0.95f);

    /// <summary>
    /// The new object joins the parent's world. The RectTransform gives it a rectangle of its own;
    /// without one, layout would hand it the parent's.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.World);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>();
        return o;
    }

    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name, world);
        // Layout writes the full screen rectangle into this component, so the canvas needs no
        // placing.
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static Image CreateImage(SceneObject parent, string name, Color color)
    {
        var img = Child(parent, name).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text CreateText(SceneObject parent, string name, string content, float size = 24, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Text turns RaycastTarget off in its constructor, so labels made here let the pointer
        // through to what lies behind them.
        var t = Child(parent, name).AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        return t;
    }

    public static Button CreateButton(SceneObject parent, string name, string label, Color? color = null)
    {
        var o = Child(parent, name);
        // Without a colour the button takes the accent colour.
        o.AddComponent<Image>().Color = color ?? Accent;
        var b = o.AddComponent<Button>();
        var t = CreateText(o, "Text", label, 24);
        t.RectTransform.Stretch();
        return b;
    }

    public static Slider CreateSlider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var o = Child(parent, name);
        // The track image goes on before the slider, whose OnEnable looks for a Graphic on its own
        // object to tint.
        o.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.27f, 0.95f);
        var s = o.AddComponent<Slider>();
        var fill = CreateImage(o, "Fill", Accent);
        // Fill and handle stay out of the hit list, so the pointer lands on the track behind them.
        fill.RaycastTarget = false;
        var handle = CreateImage(o, "Handle", Color.White);
        handle.RaycastTarget = false;
        // The slider keeps this width but writes the height itself at each layout.
        handle.RectTransform.SizeDelta = new Vector2(18, 8);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // The range comes before the value, because setting the value clamps it: 50 for a range of
        // 0 to 100 would end up as 1 under the default range.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Toggle CreateToggle(SceneObject parent, string name, string label, bool on)
    {
        var o = Child(parent, name);
        // The box is the graphic that catches the pointer and takes the state tint; the check mark
        // and the label do neither.
        var box = o.AddComponent<Image>();
        box.Color = new Color(0.2f, 0.22f, 0.27f, 0.95f);
        var toggle = o.AddComponent<Toggle>();
        var check = CreateImage(o, "Checkmark", Accent);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(6);
        // Assigned before the state is set, so that the next call can show or hide it.
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(on);
        var t = CreateText(o, "Label", label, 22, TextAnchor.MiddleLeft);
        t.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(240, 30), new Vector2(0, 0.5f));
        return toggle;
    }

    public static Dropdown CreateDropdown(SceneObject parent, string name, params string[] options)
    {
        var o = Child(parent, name);
        o.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.27f, 0.95f);
        var d = o.AddComponent<Dropdown>();
        d.Options.AddRange(options);
        var caption = CreateText(o, "Caption", "", 22, TextAnchor.MiddleLeft);
        // Options are shown as written, without reading markup in them.
        caption.RichText = false;
        caption.RectTransform.Stretch(10);
        d.CaptionText = caption;
        // Comes last, once the options and the caption label are in place.
        d.RefreshCaption();
        return d;
    }

    public static InputField CreateInputField(SceneObject parent, string name, string placeholder)
    {
        var o = Child(parent, name);
        o.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f);
        var f = o.AddComponent<InputField>();
        var text = CreateText(o, "Text", "", 22, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(8);
        text.Color = Color.Black;
        var ph = CreateText(o, "Placeholder", placeholder, 22, TextAnchor.MiddleLeft);
        // The same inset as the text, so the placeholder sits where typing will appear.
        ph.RectTransform.Stretch(8);
        ph.Color = new Color(0.45f, 0.45f, 0.45f);
        f.TextComponent = text;
        f.Placeholder = ph;
        return f;
    }

    public static VirtualButton CreateTouchButton(SceneObject parent, string name, string buttonName, string label)
    {
        var o = Child(parent, name);
        // VirtualButton looks for an Image on its own object and tints it while held.
        o.AddComponent<Image>().Color = new Color(1, 1, 1, 0.35f);
        var b = o.AddComponent<VirtualButton>();
        b.ButtonName = buttonName;
        var t = CreateText(o, "Label", label, 20);
        t.RectTransform.Stretch();
        return b;
    }

    public static VirtualJoystick CreateJoystick(SceneObject parent, string name, Sprite? round = null)
    {
        var o = Child(parent, name);
        var bg = o.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 0.25f);
        // The base and the knob share the sprite; null leaves both without one.
        bg.Sprite = round;
        var j = o.AddComponent<VirtualJoystick>();
        var knob = CreateImage(o, "Knob", new Color(1, 1, 1, 0.6f));
        knob.Sprite = round;
        // Presses go to the base, whose rectangle the stick measures from.
        knob.RaycastTarget = false;
        knob.RectTransform.SizeDelta = new Vector2(70, 70);
        // The stick moves the knob through this reference; the axes do not depend on it.
        j.Knob = knob.RectTransform;
        return j;
    }

    public static LookArea CreateLookArea(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        // Clear to the eye but still there to touch: the hit list goes by canvas group alpha, not
        // by the graphic's colour.
        o.AddComponent<Image>().Color = Color.Clear;
        return o.AddComponent<LookArea>();
    }
}
