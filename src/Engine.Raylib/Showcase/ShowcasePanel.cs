/*
 * Builds a demonstration panel from UI objects in code and keeps its few live parts reachable
 * through properties. Create is the way in: the private constructor makes the canvas and an event
 * system if needed, then places each part by rectangles from ShowcaseLayout, and Create focuses
 * the field afterwards. The rectangles are in screen pixels, so each Place call also gets the
 * parent's rectangle to subtract. After building, the only code here that still runs is Clicked,
 * which counts per button and rewrites Status.
 */
using System.Globalization;
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>
/// The showcase's panel made of engine UI objects: a scaled canvas, a sliced panel, wrapped and clipped
/// Chinese text, buttons in a row layout, a masked scroll list, a radial fill and a name field.
/// It needs no window, so tests can click it headless.
/// </summary>
public sealed class ShowcasePanel
{
    private static readonly string[] Chapters =
        ["第一章 雾中小镇", "第二章 钟楼的秘密", "第三章 沼泽渡口", "第四章 失落的花园", "第五章 灯塔守望者", "第六章 冬日集市", "第七章 归途"];

    /// <summary>
    /// One counter per caption in BuildButtons; a third caption needs a third slot, or its first
    /// click throws.
    /// </summary>
    private readonly int[] _clicks = new int[2];

    private ShowcasePanel(string contentRoot, ITextLayouter layouter)
    {
        var ui = new ShowcaseUi(contentRoot, layouter);
        var screen = new ScreenRect(0, 0, L.ReferenceWidth, L.ReferenceHeight);
        var root = new SceneObject("UI", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(L.ReferenceWidth, L.ReferenceHeight);
        root.AddComponent<GraphicRaycaster>();
        // An event system that is already current is kept, so a second panel does not add another.
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();

        var panel = ShowcaseUi.Place("Panel", root.Transform, L.Panel, screen);
        ShowcaseUi.Image(panel, ui.Art("showcase/panel.svg", 32f), Color.White, Image.ImageType.Sliced);
        // Place turns screen pixels into an offset from the parent: the title at (90, 494) in a
        // panel at (60, 24) lands at (30, 470).
        ui.Label(ShowcaseUi.Place("Title", panel, L.PanelTitle, L.Panel), "欢迎来到泰萨沼泽", 56, L.PanelText, TextAnchor.MiddleCenter);

        var clip = ShowcaseUi.Place("Paragraph", panel, L.ParagraphClip, L.Panel);
        clip.SceneObject.AddComponent<RectMask2D>();
        Paragraph = ui.Label(ShowcaseUi.Fill("Text", clip),
            "点击图中正确的位置来回答每一个问题。拖动和缩放画面，寻找隐藏在角落里的线索；收集物品，解锁它们背后的故事。体力会随时间慢慢恢复，提示能在你迷路时指明方向。",
            34, L.PanelText);
        // Lines past the box are cut by the mask, not dropped whole.
        Paragraph.VerticalOverflow = VerticalWrapMode.Overflow;

        Field = BuildField(ui, panel);
        BuildButtons(ui, panel);
        List = BuildList(ui, panel);

        var stamina = ShowcaseUi.Image(ShowcaseUi.Place("Stamina", panel, L.RadialImage, L.Panel), ui.Art("showcase/disc.svg"), Color.White, Image.ImageType.Filled);
        stamina.FillMethod = Image.FillMethodKind.Radial360;
        stamina.FillOrigin = (int)Image.Origin360.Top;
        stamina.FillClockwise = true;
        // A fill of 0.7 covers 252 degrees clockwise from the top. The status text below spells
        // out 70% by hand, so change both together.
        stamina.FillAmount = L.StaminaFill;
        stamina.RaycastTarget = false;
        Status = ui.Label(ShowcaseUi.Place("Status", panel, L.StatusBox, L.Panel), "体力 70%\n点一下按钮", 30, L.PanelText, TextAnchor.MiddleLeft);
    }

    public Canvas Canvas { get; }

    public Label Paragraph { get; }

    public InputField Field { get; }

    public ScrollRect List { get; }

    /// <summary>Says which button was clicked last and how often.</summary>
    public Label Status { get; }

    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>
    /// Field initializers run before the constructor body, so the list exists when BuildButtons
    /// adds to it.
    /// </summary>
    private readonly List<Button> _buttons = [];

    /// <summary>Builds the panel in the running loop; the field has the keyboard from the start.</summary>
    public static ShowcasePanel Create(string contentRoot, ITextLayouter layouter)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(layouter);
        var panel = new ShowcasePanel(contentRoot, layouter);
        panel.Field.Focus();
        return panel;
    }

    private static InputField BuildField(ShowcaseUi ui, RectTransform panel)
    {
        var at = ShowcaseUi.Place("Name", panel, L.InputField, L.Panel);
        ShowcaseUi.Image(at, ui.Art("showcase/field.svg", 16f), Color.White, Image.ImageType.Sliced);
        var field = at.SceneObject.AddComponent<InputField>();
        // Left, bottom, right, top. Placeholder and text share it so they start at the same place,
        // and its left value also goes to the caret; in the 540 by 84 field it leaves 492 by 68.
        var inset = new Vector4(24, 8, 24, 8);
        var placeholder = ui.Label(ShowcaseUi.Fill("Placeholder", at, inset), "输入你的名字", 36, L.Placeholder, TextAnchor.MiddleLeft);
        var text = ui.Label(ShowcaseUi.Fill("Text", at, inset), string.Empty, 36, L.FieldText, TextAnchor.MiddleLeft);
        field.CharacterLimit = 12;
        field.Placeholder = placeholder;
        field.TextComponent = text;
        field.Text = L.FieldStartText;
        var caret = ShowcaseUi.Image(ShowcaseUi.NewRect("Caret", at), null, L.FieldText);
        caret.RaycastTarget = false;
        // Attached after the start text is set; Attach does its own first measure, so the caret
        // opens behind that text.
        at.SceneObject.AddComponent<ShowcaseCaret>().Attach(field, text, caret, inset.X);
        return field;
    }

    private void BuildButtons(ShowcaseUi ui, RectTransform panel)
    {
        var row = ShowcaseUi.Place("Buttons", panel, L.ButtonRow, L.Panel);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = L.ButtonSpacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the spare width stays outside the buttons: two of 300 and a gap
        // of 40 take 640 of the row's 820, leaving 90 on each side when centred.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Art reads and measures the SVG file on every call, so it is loaded once and shared by
        // the buttons.
        var art = ui.Art("showcase/button.svg", 24f);
        string[] captions = ["开始游戏", "设置"];
        for (var i = 0; i < captions.Length; i++)
        {
            var at = ShowcaseUi.NewRect(captions[i], row);
            var element = at.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = L.ButtonWidth;
            element.PreferredHeight = L.ButtonRow.Height;
            ShowcaseUi.Image(at, art, Color.White, Image.ImageType.Sliced);
            var button = at.SceneObject.AddComponent<Button>();
            ui.Label(ShowcaseUi.Fill("Caption", at), captions[i], 44, Color.White, TextAnchor.MiddleCenter);
            // A for loop has one variable for all its passes. A listener capturing i itself would
            // see 2 after the loop and index past the end of _clicks, hence the copies.
            var index = i;
            var caption = captions[i];
            button.OnClick.AddListener(() => Clicked(index, caption));
            _buttons.Add(button);
        }
    }

    /// <summary>
    /// Each button keeps its own count: two clicks on the second and then one on the first show the
    /// first caption with 1. Status is read at click time, so it may be assigned after the
    /// listeners are added.
    /// </summary>
    private void Clicked(int index, string caption)
    {
        _clicks[index]++;
        Status.Text = string.Create(CultureInfo.InvariantCulture, $"{caption}\n点了 {_clicks[index]} 次");
    }

    private static ScrollRect BuildList(ShowcaseUi ui, RectTransform panel)
    {
        var view = ShowcaseUi.Place("Chapters", panel, L.ListView, L.Panel);
        ShowcaseUi.Image(view, null, L.ListFill);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.ScrollSensitivity = 30f;

        var content = ShowcaseUi.NewRect("Content", view);
        // Anchored across the view's top edge with the pivot at the top, so the content takes the
        // view's width, opens at the first chapter and grows downwards as its height is fitted.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(L.ListPadding, L.ListPadding, L.ListPadding, L.ListPadding);
        column.Spacing = L.ListSpacing;
        column.ChildForceExpandHeight = false;
        // The height follows the rows: seven of 56, six gaps of 8 and padding of 8 at both ends
        // make 456, against a view of 180, which leaves 276 to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var chapter in Chapters)
        {
            var item = ShowcaseUi.NewRect(chapter, content);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = L.ListItemHeight;
            ShowcaseUi.Image(item, null, L.ListItemFill);
            ui.Label(ShowcaseUi.Fill("Text", item, new Vector4(16, 0, 8, 0)), chapter, 30, L.PanelText, TextAnchor.MiddleLeft);
        }
        scroll.Content = content;
        return scroll;
    }
}
