/*
 * Drives toggles, sliders, input fields, dropdowns and buttons through their setters and through
 * touches, and checks their values, events and images. The constructor adds an event system and a
 * canvas to the host, which the field initialiser has already created, and Widget puts a control
 * at the centre of that canvas. On the 1080 × 1920 screen the centre is (540, 960), from which the
 * tests work out where to press. Results of setters are read straight after the call, those of
 * touches and typed text after a host step.
 */
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();
    private readonly Canvas _canvas;

    public WidgetTests()
    {
        UiKit.Events();
        _canvas = UiKit.Canvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The image goes on before the widget, so it is already there when the widget is added. The
    /// button test swaps the sprites of this image.
    /// </summary>
    private T Widget<T>(string name, Vector2 size) where T : Selectable, new()
    {
        var rt = UiKit.Rect(name, _canvas, Vector2.Zero, size);
        rt.With<Image>();
        return rt.With<T>();
    }

    [Fact]
    public void Value_events_fire_only_on_change_and_the_without_notify_setters_stay_silent()
    {
        var log = new List<string>();
        var toggle = Widget<Toggle>("toggle", new Vector2(10, 10));
        toggle.onValueChanged.AddListener(v => log.Add("toggle " + v));
        var slider = Widget<Slider>("slider", new Vector2(10, 10));
        slider.onValueChanged.AddListener(v => log.Add("slider " + v));
        var field = Widget<InputField>("field", new Vector2(10, 10));
        field.onValueChanged.AddListener(v => log.Add("field " + v));
        var dropdown = Widget<Dropdown>("dropdown", new Vector2(10, 10));
        // The options are added before the listener, so nothing this call does to the value can
        // reach the log.
        dropdown.AddOptions(["a", "b", "c"]);
        dropdown.onValueChanged.AddListener(v => log.Add("dropdown " + v));

        // Each widget gets three calls: a new value, the same value again, and another value set
        // silently. Only the first may be logged, so twelve calls leave four entries.
        toggle.isOn = true;
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.SetValueWithoutNotify(0.9f);
        field.text = "x";
        field.text = "x";
        field.SetTextWithoutNotify("y");
        dropdown.value = 2;
        dropdown.value = 2;
        dropdown.SetValueWithoutNotify(0);

        Assert.Equal(["toggle True", "slider 0.5", "field x", "dropdown 2"], log);
        // The silent setters must still store what they are given: these reads see the values of
        // the third calls.
        Assert.False(toggle.isOn);
        Assert.Equal(0.9f, slider.value);
        Assert.Equal("y", field.text);
        Assert.Equal(0, dropdown.value);
    }

    [Fact]
    public void Slider_clamps_rounds_whole_numbers_and_moves_its_fill()
    {
        var slider = Widget<Slider>("slider", new Vector2(400, 40));
        var fill = UiKit.Stretch("fill", slider);
        slider.fillRect = fill;
        // The range is set before the value, because a value is clamped to the range in force, as
        // 99 is to 10 below.
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        // The fill follows the rounded value as a share of the range: 3.6 becomes 4, and 4 of 10
        // is 0.4.
        Assert.Equal(0.4f, fill.anchorMax.X, 4);
        slider.value = 99;
        Assert.Equal(10f, slider.value);

        // Pressing a quarter of the way along the track sets a quarter.
        UiKit.Tap(_host, new Vector2(540 - 200 + 100, 960));
        // The track is 400 px wide around x = 540, so it starts at 340 and the tap at 440 is 100
        // px in: a quarter of 10 is 2.5.
        Assert.Equal(2f, slider.value); // 2.5 rounds half to even
    }

    [Fact]
    public void Tapping_toggles_and_a_group_keeps_one_on()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var a = Widget<Toggle>("a", new Vector2(100, 100));
        // Widget places both toggles at the centre. Moving them 200 px to either side keeps them
        // apart, so a tap hits one of them.
        a.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, 0);
        var b = Widget<Toggle>("b", new Vector2(100, 100));
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 0);
        a.group = group;
        b.group = group;
        a.isOn = true;

        // Toggle b is centred at 540 + 200 = 740. Since a is already on, the tap has to switch b
        // on and a off through their group.
        UiKit.Tap(_host, new Vector2(740, 960));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        UiKit.Tap(_host, new Vector2(740, 960));
        Assert.True(b.isOn); // the last one on stays on
    }

    [Fact]
    public void An_input_field_takes_typed_text_within_its_limit_and_content_type_and_submits_on_enter()
    {
        var field = Widget<InputField>("field", new Vector2(300, 80));
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.IntegerNumber;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        // Text typed without focus is dropped, not kept for later: had the 12 been kept, the field
        // would read 1212 after the next typing.
        _host.Input.TypeText("12");
        _host.Step();
        Assert.Equal(string.Empty, field.text); // not focused yet

        UiKit.Tap(_host, new Vector2(540, 960));
        Assert.True(field.isFocused);
        _host.Input.TypeText("1a23456");
        _host.Step();
        // The letter is filtered out before the limit counts: the digits 1234 fill the four
        // places, and 5 and 6 are dropped.
        Assert.Equal("1234", field.text);
        // Backspace and Enter arrive as characters of the typed text. The first removes the 4; the
        // second is not stored but raises submit and end of editing once each, with the shortened
        // text, and takes the focus away.
        _host.Input.TypeText("\b\n");
        _host.Step();
        Assert.Equal("123", field.text);
        Assert.Equal(["123"], submitted);
        Assert.Equal(["123"], ended);
        Assert.False(field.isFocused);
    }

    private static Sprite MakeSprite(string name)
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f));
        sprite.name = name;
        return sprite;
    }

    [Fact]
    public void A_button_swaps_to_its_disabled_and_pressed_sprites_and_back()
    {
        var b = Widget<Button>("b", new Vector2(100, 100));
        var img = b.GetComponent<Image>()!;
        var green = MakeSprite("ButtonGreen");
        var grey = MakeSprite("ButtonGrey");
        var dark = MakeSprite("ButtonDark");
        // Green is in place before any swap, so it is the sprite the button has to come back to.
        img.sprite = green;
        b.transition = Selectable.Transition.SpriteSwap;
        b.spriteState = new SpriteState { disabledSprite = grey, pressedSprite = dark };
        b.interactable = false;
        // Changing interactable swaps the sprite at once, without a step; the press below shows
        // only after the host has stepped.
        Assert.Same(grey, img.sprite);
        b.interactable = true;
        Assert.Same(green, img.sprite);
        _host.Input.PressTouch(0, new Vector2(540, 960));
        _host.Step();
        Assert.Same(dark, img.sprite);
        _host.Input.ReleaseTouch(0);
        _host.Step();
        Assert.Same(green, img.sprite);
        Assert.Equal("ButtonGreen", img.spriteName);
    }

    [Fact]
    public void An_image_with_a_rect_hole_material_reports_the_hole_from_the_material()
    {
        var img = UiKit.Rect("dim", _canvas, Vector2.Zero, new Vector2(1080, 1920)).With<Image>();
        var m = new Material(Shader.Find("UI/RectHole")!);
        m.SetVector("_MaskRect", new Vector4(0.25f, 0.4f, 0.75f, 0.6f));
        m.SetColor("_OverlayColor", new Color(0, 0, 0, 0.7f));
        img.material = m;
        // Nothing is set on the image's effect directly: its kind, rectangle and overlay colour
        // have to come from the material's shader and properties.
        var e = img.effect;
        Assert.Equal(UIEffectKind.RectHole, e.Kind);
        Assert.Equal(new Vector4(0.25f, 0.4f, 0.75f, 0.6f), e.MaskRect);
        Assert.Equal(0.7f, e.OverlayColor.a, 4);
    }
}
