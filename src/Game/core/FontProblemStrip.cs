using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Core;

/// <summary>A strip across the bottom of the screen naming the shipped fonts that could not be used; a tap hides it.</summary>
public sealed class FontProblemStrip : Behaviour
{
    public const string ObjectName = "FontProblemStrip";
    public const int SortingOrder = 30500;

    private static readonly Color Backdrop = new(0.45f, 0.3f, 0.04f, 0.92f);

    private SceneObject? _strip;
    private Label? _label;

    /// <summary>The text on screen, or null while the strip is hidden.</summary>
    public string? ShownText => _strip is { ActiveSelf: true } ? _label?.Text : null;

    public static FontProblemStrip Show(IReadOnlyList<FontProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var strip = OverlayCanvas.Create(ObjectName, SortingOrder).AddComponent<FontProblemStrip>();
        strip.SetText(problems);
        return strip;
    }

    /// <summary>In Chinese and in English, since the broken font may be the one that draws Chinese.</summary>
    public static string TextFor(IReadOnlyList<FontProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var files = string.Join(", ", problems.Select(p => p.FileName));
        return problems.All(p => p.Fallback is not null)
            ? $"字体文件损坏或缺失：{files}。文字改用备用字体显示。\nA font file is damaged or missing: {files}. Text is drawn with a fallback font; reinstall the game to mend it."
            : $"字体文件损坏或缺失：{files}。部分文字无法显示。\nA font file is damaged or missing: {files}. Some text cannot be shown; reinstall the game to mend it.";
    }

    public void Dismiss() => _strip?.SetActive(false);

    protected override void Awake()
    {
        var strip = OverlayCanvas.Box("Strip", SceneObject.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 150f), Backdrop);
        strip.Pivot = new Vector2(0.5f, 0f);
        var button = strip.SceneObject.AddComponent<Button>();
        button.TargetGraphic = strip.SceneObject.GetComponent<Image>();
        button.OnClick.AddListener(Dismiss);
        _label = OverlayCanvas.Text(strip, 26f, new Vector2(48f, 16f));
        _strip = strip.SceneObject;
        _strip.SetActive(false);
    }

    private void SetText(IReadOnlyList<FontProblem> problems)
    {
        if (_strip is null || _label is null || problems.Count == 0)
        {
            return;
        }

        _label.Text = TextFor(problems);
        _strip.SetActive(true);
    }
}
