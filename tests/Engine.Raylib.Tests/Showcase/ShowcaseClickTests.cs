/*
 * Clicks the showcase's buttons at points computed from the layout constants and reads the outcome
 * from the panel's status label. Click is made of two Frame calls, button down and then up at the
 * same point, and Frame publishes its input before stepping the host so that this step sees it.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;

namespace Tessamoor.Engine.Raylib.Tests.Showcase;

/// <summary>The showcase panel driven headless through the input source, as the window's mouse and keyboard drive it.</summary>
public sealed class ShowcaseClickTests : IDisposable
{
    private readonly LoadedShowcase _showcase = new();
    private readonly Label _status;

    public ShowcaseClickTests() => _status = _showcase.Get<Label>("Showcase/UI/Panel/Status");

    public void Dispose() => _showcase.Dispose();

    private static Vector2 Centre(ScreenRect rect) => new(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));

    private void Frame(Vector2 pointer, PointerButtons buttons = PointerButtons.None, string typed = "")
    {
        InputSource.Current.BeginFrame(new InputState { PointerPosition = pointer, ButtonsHeld = buttons, TypedText = typed });
        _showcase.Host.Step();
    }

    private void Click(Vector2 at)
    {
        Frame(at, PointerButtons.Left);
        Frame(at);
    }

    [Fact]
    public void Clicking_the_buttons_where_the_layout_row_puts_them_reports_each_click()
    {
        var rowWidth = (2 * L.ButtonWidth) + L.ButtonSpacing;
        // The pair of buttons is centred in its row. With a row 500 wide, buttons of 200 and
        // spacing of 20, the pair takes 420, so the centres lie 40 + 100 = 140 and 360 from the
        // row's left edge.
        var firstX = L.ButtonRow.X + ((L.ButtonRow.Width - rowWidth) / 2f) + (L.ButtonWidth / 2f);
        var secondX = firstX + L.ButtonWidth + L.ButtonSpacing;
        var y = L.ButtonRow.Y + (L.ButtonRow.Height / 2f);
        var before = _status.Text;

        Click(new Vector2(firstX, y));
        Click(new Vector2(firstX, y));
        var afterFirst = _status.Text;
        Click(new Vector2(secondX, y));
        // Between the buttons nothing is clicked.
        Click(new Vector2((firstX + secondX) / 2f, y));

        Assert.Equal("开始游戏\n点了 2 次", afterFirst);
        // The count is 1 after two clicks on the other button, so each button counts its own. The
        // label is read after the click in the gap, which must not have changed it.
        Assert.Equal("设置\n点了 1 次", _status.Text);
        Assert.NotEqual(before, afterFirst);
    }
}
