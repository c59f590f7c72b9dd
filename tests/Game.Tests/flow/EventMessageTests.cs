/*
 * Checks how an EventMessage is compared and printed. A message has a family, an EventKind that
 * remembers both its enumeration and its number, and an optional text. IsType tests family and
 * event, CheckMatch uses one message as a pattern for another, and ToString builds the log form.
 */
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Tests.Flow;

public sealed class EventMessageTests
{
    private static EventMessage Message(EventMessageType family, EventKind kind, string? text = null) => new(family, kind) { passingString = text };

    [Fact]
    public void The_enumeration_overload_compares_the_events_enumeration_and_the_number_overload_does_not()
    {
        var loaded = Message(EventMessageType.BaseEventType, BaseEventType.AssetsLoaded);
        // A deliberate mismatch: the family says pointer, but the event comes from BaseEventType
        // with number 1. The number overload accepts it because it sees only family and number;
        // the enumeration overload refuses it.
        var mixed = Message(EventMessageType.PointerEventType, BaseEventType.AssetsLoaded);

        Assert.True(loaded.IsType(EventMessageType.BaseEventType, 1));
        Assert.True(loaded.IsType(EventMessageType.BaseEventType, BaseEventType.AssetsLoaded));
        Assert.False(loaded.IsType(EventMessageType.PointerEventType, 1));
        Assert.False(mixed.IsType(EventMessageType.PointerEventType, PointerEventType.PointerClick));
        Assert.True(mixed.IsType(EventMessageType.PointerEventType, 1));
    }

    /// <summary>
    /// Null, empty and whitespace patterns match whatever the text is, null included. Otherwise the
    /// text must be equal, with case and no prefix match: "Button" refuses both "button" and
    /// "ButtonA".
    /// </summary>
    [Theory]
    [InlineData("   ", null, true)]
    [InlineData("", "anything", true)]
    [InlineData(null, "anything", true)]
    [InlineData("Button", "Button", true)]
    [InlineData("Button", "button", false)]
    [InlineData("Button", "ButtonA", false)]
    [InlineData("Button", null, false)]
    public void Check_match_treats_a_blank_pattern_text_as_a_wildcard(string? pattern, string? text, bool expected)
    {
        var patternMessage = Message(EventMessageType.PointerEventType, PointerEventType.PointerClick, pattern);
        var other = Message(EventMessageType.PointerEventType, PointerEventType.PointerClick, text);
        // The wildcard works one way only: the receiver is the pattern, so a "Button" pattern does
        // not match a message whose text is null.
        Assert.Equal(expected, patternMessage.CheckMatch(other));
    }

    [Fact]
    public void Check_match_needs_the_same_family_and_event()
    {
        var pattern = Message(EventMessageType.PointerEventType, PointerEventType.PointerClick);
        // Three near misses, each differing in one thing: the event, the event's enumeration, and
        // the family.
        Assert.False(pattern.CheckMatch(Message(EventMessageType.PointerEventType, PointerEventType.PointerDown)));
        Assert.False(pattern.CheckMatch(Message(EventMessageType.PointerEventType, BaseEventType.AssetsLoaded)));
        Assert.False(pattern.CheckMatch(Message(EventMessageType.BaseEventType, PointerEventType.PointerClick)));
    }

    [Theory]
    [InlineData(EventMessageType.BaseEventType, BaseEventType.SceneLoaded, "Level1", "<color=yellow>BaseEventType</color> - SceneLoaded:Level1")]
    [InlineData(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel, null, "<color=yellow>PanelMessageType</color> - NoticePanel:")]
    public void To_string_names_the_family_the_event_and_the_text(EventMessageType family, object kind, string? text, string expected)
    {
        // The attribute data arrives as a boxed enum, and the conversion to EventKind needs the
        // static enum type, so each enumeration used in the data needs its own arm here.
        var eventKind = kind switch
        {
            BaseEventType b => (EventKind)b,
            PanelMessageType p => p,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Assert.Equal(expected, Message(family, eventKind, text).ToString());
    }

    [Fact]
    public void The_unused_panel_values_are_not_named()
    {
        // These numbers are fixed by the test, so values inserted before them must not shift them.
        // A number without a name, such as 2, prints as the number itself.
        Assert.Equal(4, (int)PanelMessageType.SettingPanel);
        Assert.Equal(5, (int)PanelMessageType.NoticePanel);
        Assert.Equal("2", new EventKind(typeof(PanelMessageType), 2).Name);
    }
}
