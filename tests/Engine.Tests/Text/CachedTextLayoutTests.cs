/*
 * Checks that a label's cached layout is rebuilt only when its inputs really change, and that
 * steady use allocates no memory. Revision serves as the rebuild counter, and reading Layout is
 * what brings the cache up to date. The allocation tests do the work once or more before they
 * judge it, because first use fills caches.
 */
using Tessamoor.Engine.Tests.Support;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Tests.Text;

[Collection(FontCollection.Name)]
public sealed class CachedTextLayoutTests
{
    [Fact]
    public void The_layout_is_recomputed_only_when_text_or_settings_change()
    {
        var label = new CachedTextLayout(TestFonts.NewEngine())
        {
            Text = "<color=red>体力</color> 7/10",
            Settings = new TextLayoutSettings(24f, 200f, 40f),
        };
        var first = label.Layout;
        var revision = label.Revision;

        // Equal values are assigned anew, so the cache has to compare contents; a mere assignment
        // must not raise the revision.
        label.Text = "<color=red>体力</color> 7/10";
        label.Settings = new TextLayoutSettings(24f, 200f, 40f);
        _ = label.Layout;
        Assert.Equal(revision, label.Revision);

        label.Text = "<color=red>体力</color> 2/10";
        // A rebuild refills the same layout object, so a caller that keeps a reference sees the
        // new text, not the old.
        Assert.Same(first, label.Layout);
        Assert.Equal(revision + 1, label.Revision);
        // Tags take no place in Chars: 体, 力 and the space are 0 to 2, so the changed digit is at
        // 3.
        Assert.Equal('2', label.Layout.Chars[3].Codepoint);

        // A width of 20 is less than the 24 pixel font size, which forces the text onto several
        // lines.
        label.Settings = label.Settings with { Width = 20f };
        Assert.True(label.Layout.Lines.Count > 1);
        Assert.Equal(revision + 2, label.Revision);
    }

    [Fact]
    public void Reading_an_unchanged_label_allocates_nothing()
    {
        var label = new CachedTextLayout(TestFonts.NewEngine()) { Text = "每一帧都一样", Settings = new TextLayoutSettings(24f, 100f, 0f) };
        // The first read computes the layout, so the loop below measures cached reads only.
        _ = label.Layout;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var quads = 0;
        for (var frame = 0; frame < 100; frame++)
            quads += label.Layout.Quads.Count;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Six characters give six quads, read in 100 frames.
        Assert.Equal(600, quads);
    }

    [Fact]
    public void Laying_out_cached_glyphs_again_into_the_same_result_allocates_nothing()
    {
        var engine = TestFonts.NewEngine();
        var result = new TextLayout();
        var settings = new TextLayoutSettings(24f, 120f, 60f) { Overflow = TextOverflow.Ellipsis, Horizontal = HorizontalAlignment.Center };
        const string text = "<color=yellow>倒计时</color> 04:59，<b>加油</b>！";
        // Early batches may allocate while glyphs are cached and the result's lists grow; the
        // helper returns 0 as soon as one batch allocates nothing.
        var allocated = SteadyAllocation.BytesPerBatch(() => engine.Layout(text, settings, result));

        Assert.Equal(0, allocated);
        Assert.NotEmpty(result.Quads);
    }
}
