/*
 * Compares the loaded showcase scene with the constants in ShowcaseLayout: valid content, screen
 * rectangles, UI art and text, sprite materials and movement. xUnit creates the class anew for
 * each test, so each one loads its own scene and may advance time without affecting the rest.
 * Objects are found by their names in the template, so renaming one there breaks the lookups here.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Showcase;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;

namespace Tessamoor.Engine.Raylib.Tests.Showcase;

/// <summary>The showcase is content: its template validates, loads through the engine's loader and builds the scene the layout describes.</summary>
public sealed class ShowcaseTemplateTests : IDisposable
{
    private const string Panel = "Showcase/UI/Panel";
    private readonly LoadedShowcase _showcase = new();

    public void Dispose() => _showcase.Dispose();

    /// <summary>
    /// Allows each of the four components to differ by less than half a pixel, so float rounding in
    /// the layout does not fail a test.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual, string what)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.5f && MathF.Abs(expected.Y - actual.Y) < 0.5f
            && MathF.Abs(expected.Width - actual.Width) < 0.5f && MathF.Abs(expected.Height - actual.Height) < 0.5f,
            $"{what}: expected {expected}, found {actual}.");
    }

    [Fact]
    public void The_showcase_content_validates_with_the_engine_types()
    {
        // The validator goes through the whole content folder; the filter keeps problems in
        // showcase files, so faults in other content do not fail this test.
        var problems = new ContentValidator(ShowcaseContent.CreateRegistry(), ShowcaseContent.Converters).Validate(_showcase.ContentFolder)
            .Where(p => p.File.StartsWith("Assets/Showcase/", StringComparison.Ordinal))
            .ToList();

        Assert.True(problems.Count == 0, string.Join('\n', problems));
        // An empty problem list does not show that the template can be found by key, so the
        // catalogue is checked as well.
        Assert.Contains(ContentCatalog.Build(_showcase.ContentFolder).Entries, e => e.Key == ShowcaseContent.TemplateKey);
    }

    [Fact]
    public void The_panel_and_its_parts_sit_where_the_layout_says()
    {
        AssertRect(L.TitleBox, _showcase.ScreenRectOf("Showcase/UI/Title"), "title");
        AssertRect(L.Panel, _showcase.ScreenRectOf(Panel), "panel");
        AssertRect(L.PanelTitle, _showcase.ScreenRectOf($"{Panel}/Title"), "panel title");
        AssertRect(L.ParagraphClip, _showcase.ScreenRectOf($"{Panel}/Paragraph"), "paragraph clip");
        AssertRect(L.InputField, _showcase.ScreenRectOf($"{Panel}/Name"), "name field");
        AssertRect(L.ListView, _showcase.ScreenRectOf($"{Panel}/Chapters"), "chapter list");
        AssertRect(L.RadialImage, _showcase.ScreenRectOf($"{Panel}/Stamina"), "stamina");
        AssertRect(L.StatusBox, _showcase.ScreenRectOf($"{Panel}/Status"), "status");

        var first = _showcase.ScreenRectOf($"{Panel}/Chapters/Content/第一章 雾中小镇");
        // Y grows upwards and a rectangle starts at its bottom edge, so the first item sits one
        // padding and one item height below the list's top. With a top of 500, padding 10 and
        // height 60, its Y is 430.
        AssertRect(new ScreenRect(L.ListView.X + L.ListPadding, L.ListView.YMax - L.ListPadding - L.ListItemHeight, L.ListView.Width - (2 * L.ListPadding), L.ListItemHeight), first, "first chapter");
        var second = _showcase.ScreenRectOf($"{Panel}/Chapters/Content/第二章 钟楼的秘密");
        // The next item is one spacing and one height lower: with spacing 8, 430 - 8 - 60 = 362.
        Assert.Equal(first.Y - L.ListSpacing - L.ListItemHeight, second.Y, 0.5f);
    }

    [Fact]
    public void Images_get_their_sliced_art_and_the_field_its_text_and_the_keyboard()
    {
        var panel = _showcase.Get<Image>(Panel);
        Assert.Equal(Image.ImageType.Sliced, panel.Type);
        Assert.Equal("Assets/Showcase/panel.svg", ((Texture)panel.Sprite!.Texture!).Key);
        Assert.Equal(new System.Numerics.Vector4(32f), panel.Sprite.Border);

        var stamina = _showcase.Get<Image>($"{Panel}/Stamina");
        Assert.Equal(Image.FillMethodKind.Radial360, stamina.FillMethod);
        Assert.Equal(L.StaminaFill, stamina.FillAmount);

        var field = _showcase.Get<InputField>($"{Panel}/Name");
        Assert.Equal(L.FieldStartText, field.Text);
        // The field's value and the label that shows it are separate objects, so a field that
        // holds the text but does not display it fails here.
        Assert.Equal(L.FieldStartText, _showcase.Get<Label>($"{Panel}/Name/Text").Text);
        Assert.True(field.IsFocused, "The name field should have the keyboard from the start.");
        // The caret stands after the text, not at the field's edge.
        var caret = (RectTransform)_showcase.Find($"{Panel}/Name/Caret").Transform;
        Assert.True(caret.AnchoredPosition.X > 24f + 20f, $"The caret is at {caret.AnchoredPosition.X}, before the text's end.");
    }

    [Fact]
    public void Sprites_carry_their_art_mask_and_effect_amounts_and_the_moving_ones_move()
    {
        var renderers = _showcase.Find("Showcase/Sprites").GetComponentsInChildren<SpriteRenderer>();
        // An exact count: a sprite renderer added under this object in the template must be
        // counted here too.
        Assert.Equal(12, renderers.Count);
        Assert.All(renderers, r => Assert.StartsWith("Assets/Showcase/", r.Sprite!.Texture.Key, StringComparison.Ordinal));
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, _showcase.Get<SpriteRenderer>("Showcase/Sprites/Picture").MaskInteraction);
        // The picture shows only inside a mask, so it depends on the mask object having a sprite.
        Assert.NotNull(_showcase.Get<SpriteMask>("Showcase/Sprites/Picture mask").Sprite);

        // Reads the material at the moment of the call, so calling it again after stepping gives
        // the new amount.
        float Amount(string name, string property) => _showcase.Get<SpriteRenderer>($"Showcase/Sprites/{name}").SharedMaterial!.GetFloat(property);
        Assert.Equal(L.QuarterProgress, Amount("Radial quarter", "_Progress"));
        Assert.Equal(L.SixtyProgress, Amount("Radial sixty", "_Progress"));
        Assert.Equal(1f, Amount("Dissolve none", "_FadeAmount"));
        Assert.Equal(L.PartialFade, Amount("Dissolve part", "_FadeAmount"));
        // Each renderer has its own material: one renderer's amount is not another's.
        Assert.NotSame(_showcase.Get<SpriteRenderer>("Showcase/Sprites/Radial quarter").SharedMaterial, _showcase.Get<SpriteRenderer>("Showcase/Sprites/Radial sixty").SharedMaterial);

        var star = _showcase.Find("Showcase/Sprites/Spinning star").Transform;
        var turningBefore = Amount("Radial turning", "_Progress");
        var fadeBefore = Amount("Dissolve turning", "_FadeAmount");
        // Quaternion is a struct, so this keeps the old rotation while the star's transform turns
        // on.
        var rotationBefore = star.LocalRotation;
        _showcase.Host.StepSeconds(0.5);

        // The difference is signed, so the amount must rise throughout the half second; a wrap
        // back to zero would fail. The range centres on 0.2, a rate of 0.4 a second, and the one
        // below on 0.25, a rate of 0.5.
        Assert.InRange(Amount("Radial turning", "_Progress") - turningBefore, 0.15f, 0.25f);
        Assert.InRange(Amount("Dissolve turning", "_FadeAmount") - fadeBefore, 0.2f, 0.3f);
        // The angle between two unit quaternions is twice the arc cosine of their dot product. Abs
        // is needed because q and -q are the same rotation, and Min because rounding may push the
        // dot product above 1, where Acos gives NaN. Half a second at 1.5 radians a second is 0.75
        // radians, about 43 degrees.
        var turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(rotationBefore, star.LocalRotation)))) * 180f / MathF.PI;
        // 1.5 radians a second, as the star always turned.
        Assert.InRange(turned, 40f, 46f);
    }
}
