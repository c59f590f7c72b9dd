/*
 * Checks that a vector of three floats converts to and from the System.Numerics vectors and prints
 * the same text under a culture with other number signs.
 */
using System.Globalization;
using System.Numerics;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class SerializableVector3Tests
{
    [Fact]
    public void It_converts_both_ways_with_the_engine_vectors_and_prints_its_three_components()
    {
        SerializableVector3 value = new Vector3(1.5f, -2f, 3f);
        Vector3 back = value;
        // Going to two dimensions drops z, and the two-argument constructor sets it to 0.
        Vector2 flat = value;
        var twoD = new SerializableVector3(4f, 5f);

        Assert.Equal(new Vector3(1.5f, -2f, 3f), back);
        Assert.Equal(new Vector2(1.5f, -2f), flat);
        Assert.Equal((4f, 5f, 0f), (twoD.x, twoD.y, twoD.z));
        Assert.Equal("[1.5, -2, 3]", value.ToString());
    }

    [Fact]
    public void Its_text_does_not_depend_on_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 0.25 with a comma, so culture-dependent formatting would show up here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("[0.25, 1, 0]", new SerializableVector3(0.25f, 1f).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so later code on this thread doesn't inherit
            // the German format.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
