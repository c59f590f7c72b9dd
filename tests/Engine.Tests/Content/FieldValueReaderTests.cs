/*
 * Feeds small JSON snippets straight to FieldValueReader, without a loader or content files. The
 * Read helper parses the text, reads its root under the path "f" and returns the value with the
 * problems gathered in the BuildContext. One table lists snippets that must give a value and no
 * problem, another lists those that must give exactly one problem, and the last test covers
 * collections and records.
 */
using System.Numerics;
using System.Text.Json;
using Tessamoor.Engine.Content;

namespace Tessamoor.Engine.Tests.Content;

public sealed class FieldValueReaderTests
{
    /// <summary>
    /// Being abstract, Shape can only be filled through a "$type" that names a registered subclass;
    /// without one the read is refused.
    /// </summary>
    [Serializable]
    public abstract class Shape
    {
        public string Id = string.Empty;
    }

    [Serializable]
    public sealed class Circle : Shape
    {
        public float Radius;
    }

    private static (object? Value, IReadOnlyList<ContentProblem> Problems) Read(string json, Type type)
    {
        // Circle is added here because the shared registry lacks it. Shape itself stays
        // unregistered and serves only as a declared type.
        var registry = TestRegistry.Create().Register<Circle>();
        var context = new BuildContext("Assets/test.asset.json", registry, new AssetKeyCollector(null));
        using var document = JsonDocument.Parse(json);
        // Tuple elements are evaluated left to right, so the read has finished before Problems is
        // fetched. The document is disposed on return, so the value must not depend on it.
        return (FieldValueReader.Read(document.RootElement, type, "f", context), context.Problems);
    }

    /// <summary>
    /// Parts left out take defaults: {"x": 1, "z": 3} gives y = 0, and a colour of three numbers
    /// gets alpha 1. The number 1 gives Mode.Hard because Easy is 0. 3000000000 is above the Int32
    /// limit of 2147483647, so it needs a true 64-bit read.
    /// </summary>
    public static TheoryData<string, Type, object?> Readable => new()
    {
        { "[1, 2, 3]", typeof(Vector3), new Vector3(1, 2, 3) },
        { """{"x": 1, "z": 3}""", typeof(Vector3), new Vector3(1, 0, 3) },
        { "[0, 0, 0, 1]", typeof(Quaternion), Quaternion.Identity },
        { "[0.5, 1, 0]", typeof(Color), new Color(0.5f, 1, 0, 1) },
        { "\"white\"", typeof(Color), Color.White },
        { "1", typeof(Mode), Mode.Hard },
        { "\"Hard\"", typeof(Mode), Mode.Hard },
        { "null", typeof(int?), null },
        { "7", typeof(int?), 7 },
        { "2.25", typeof(double), 2.25 },
        { "3000000000", typeof(long), 3000000000L },
        { """{"Left": 8, "Top": 12}""", typeof(Tessamoor.Engine.UI.RectOffset), new Tessamoor.Engine.UI.RectOffset(8, 0, 12, 0) },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Values_read_into_their_field_types(string json, Type type, object? expected)
    {
        var (value, problems) = Read(json, type);
        Assert.Empty(problems);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Near misses of the readable rows. The number 1 is a valid Mode but the text "1" is not, and
    /// 5 lies outside 0 and 1. PanelView is registered, but as a component, so it does not count as
    /// a record type.
    /// </summary>
    public static TheoryData<string, Type, string> Refused => new()
    {
        { "3000000000", typeof(int), "does not fit in a whole number (Int32)" },
        { "1.5", typeof(int), "does not fit" },
        { "\"1\"", typeof(Mode), "is not a name of Mode" },
        { "5", typeof(Mode), "5 is not a value of Mode" },
        { "null", typeof(float), "null is not allowed for a number (Single)" },
        { "[1, 2]", typeof(Vector3), "expected Vector3" },
        { """{"x": 1, "q": 2}""", typeof(Vector2), "expected Vector2" },
        { """{"x": 0, "y": 0, "z": 0}""", typeof(Quaternion), "expected Quaternion" },
        { """{"Id": "a"}""", typeof(Shape), "Shape is abstract" },
        { """{"$type": "Square"}""", typeof(Shape), "\"Square\" is not a registered record type" },
        { """{"$type": "PanelView"}""", typeof(Shape), "\"PanelView\" is not a registered record type" },
        { """{"ref": "Panel"}""", typeof(Label), "only work inside templates" },
        { """{"asset": "../x.png"}""", typeof(ImageAsset), "not a valid asset key" },
        { "{}", typeof(object), "not a [Serializable] record" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Mismatches_are_reported_at_their_place(string json, Type type, string cause)
    {
        var (_, problems) = Read(json, type);
        var problem = Assert.Single(problems);
        // Only the start is compared, since a problem may lie at "f" itself or at a place below
        // it.
        Assert.StartsWith("f", problem.DocumentPath, StringComparison.Ordinal);
        Assert.Contains(cause, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Collections_and_registered_records_read_with_each_problem_at_its_index()
    {
        var (list, _) = Read("[1, 2, 3]", typeof(List<int>));
        Assert.Equal([1, 2, 3], (List<int>)list!);

        var (map, _) = Read("""{"Easy": "易", "Hard": "难"}""", typeof(Dictionary<Mode, string>));
        Assert.Equal("难", ((Dictionary<Mode, string>)map!)[Mode.Hard]);

        var (shapes, none) = Read("""[{"$type": "Circle", "Id": "c", "Radius": 2}]""", typeof(Shape[]));
        Assert.Empty(none);
        var circle = Assert.IsType<Circle>(Assert.Single((Shape[])shapes!));
        Assert.Equal(("c", 2f), (circle.Id, circle.Radius));

        // A bad element does not stop the read: index 1 is reported, 3 is accepted, and index 3 is
        // still reached and reported.
        var (_, problems) = Read("""[1, "two", 3, false]""", typeof(int[]));
        Assert.Equal(["f[1]", "f[3]"], problems.Select(p => p.DocumentPath));
    }
}
