/*
 * Checks that LanguageCoverageCheck compares the language tables with one another, first on two
 * small tables with known gaps and then on the shipped content.
 */
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

public sealed class LanguageCoverageCheckTests : IDisposable
{
    private readonly TempContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void An_id_one_language_lacks_and_a_placeholder_another_drops_are_each_named_with_their_table()
    {
        // English lacks "bell", Chinese lacks "lamp", and the English "cost" drops {0}; "door"
        // matches and must not be reported.
        _content
            .Write("Assets/Mls/Texts/zh-CN.table.json", """{ "door": "门", "cost": "消耗{0}", "bell": "钟" }""")
            .Write("Assets/Mls/Texts/en.table.json", """{ "door": "Door", "cost": "Costs some", "lamp": "Lamp" }""");

        // Sorted ordinally, so the expected list does not depend on the order in which problems
        // are found.
        var problems = LanguageCoverageCheck.Run(_content.Root).Select(p => $"{p.File} {p.DocumentPath}").Order(StringComparer.Ordinal).ToList();

        Assert.Equal(
            [
                "Assets/Mls/Texts/en.table.json bell",
                "Assets/Mls/Texts/en.table.json cost",
                "Assets/Mls/Texts/zh-CN.table.json lamp",
            ],
            problems);
    }

    [Fact]
    public void The_shipped_tables_cover_every_id_in_every_language()
    {
        var content = Engine.Text.ContentRoot.Find(AppContext.BaseDirectory)!;

        Assert.Empty(LanguageCoverageCheck.Run(content));
    }
}
