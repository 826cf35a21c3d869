/*
 * Covers the path from CSV text to price lookups: CSVReader.Parse makes one dictionary per row,
 * ContentTables supplies the shipped table, and CSVManager answers by level from the parsed rows.
 * The parser tests need only text, while the manager tests run a headless host or a whole game.
 * CSVManager.instance is static and outlives scene loads, so tests that create a manager
 * themselves destroy it in a finally block to keep it from reaching the next test.
 */
using Kestrin.Content;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

public class CSVReaderTests
{
    [Fact]
    public void A_quoted_cell_keeps_its_comma_and_stays_text()
    {
        var table = CSVReader.Parse("a,b\n\"1,000\",5\n");
        var row = Assert.Single(table);
        Assert.Equal("1,000", row["a"]);
        Assert.Equal(5, row["b"]);
    }

    /// <summary>
    /// The narrowest fitting type wins: int first, then float, then text. 3000000000 is above
    /// int.MaxValue (2147483647), so it becomes the float 3e9. Doubled quotes and backslashes
    /// vanish from texts.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-12", -12)]
    [InlineData("2.5", 2.5f)]
    [InlineData("abc", "abc")]
    [InlineData("\"\"quoted\"\"", "quoted")]
    [InlineData("back\\slash", "backslash")]
    [InlineData("3000000000", 3e9f)]
    public void Cells_become_ints_floats_or_texts(string cell, object expected)
    {
        // The tested cell sits in the second column, behind a filled first one, because a row with
        // an empty first cell is dropped.
        var row = Assert.Single(CSVReader.Parse("x,y\nkey," + cell));
        Assert.Equal(expected, row["y"]);
        Assert.IsType(expected.GetType(), row["y"]);
    }

    /// <summary>
    /// The shorter side decides: three headers with two cells give two entries, and so do two
    /// headers with three cells. The other cases show that each line-end style still yields a
    /// single row.
    /// </summary>
    [Theory]
    [InlineData("a,b,c\n1,2", 2)]
    [InlineData("a,b\n1,2,3", 2)]
    [InlineData("a,b\r\n1,2\r\n", 2)]
    [InlineData("a,b\n\r1,2\n\r", 2)]
    [InlineData("a,b\r1,2", 2)]
    public void Rows_take_the_cells_that_both_header_and_line_have(string text, int cells)
    {
        var row = Assert.Single(CSVReader.Parse(text));
        Assert.Equal(cells, row.Count);
        Assert.Equal(1, row["a"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("a,b\n")]
    [InlineData("a,b\n\n,5\n")]
    public void Headers_alone_blank_lines_and_lines_with_an_empty_first_cell_give_no_rows(string text)
    {
        Assert.Empty(CSVReader.Parse(text));
    }

    [Fact]
    public void Header_names_are_taken_as_they_stand()
    {
        // Unlike cells, headers are neither unquoted nor trimmed, so a lookup has to use the key
        // with its quotes or leading space.
        var row = Assert.Single(CSVReader.Parse("\"a\", b\n1,2"));
        Assert.True(row.ContainsKey("\"a\""));
        Assert.True(row.ContainsKey(" b"));
    }

    [Fact]
    public void The_chicken_table_ships_as_content_with_whole_numbers_in_every_column()
    {
        var asset = ContentTables.LoadTable("chicken");
        Assert.NotNull(asset);
        var table = CSVReader.Parse(asset.text);
        Assert.True(table.Count >= 10);
        // Starting from zero makes the first price have to be positive as well.
        ulong previous = 0;
        foreach (var row in table)
        {
            foreach (var column in new[] { "chicken", "revenue", "salary" }) Assert.IsType<int>(row[column]);
            // The cell is a boxed int, so it must be unboxed as int before the conversion; a
            // direct cast to ulong would throw.
            var price = (ulong)(int)row["chicken"];
            Assert.True(price > previous, "prices rise with the level");
            previous = price;
        }
        // A path that climbs out of the table folder and an unknown name both answer null instead
        // of throwing.
        Assert.Null(ContentTables.LoadTable("../chicken"));
        Assert.Null(ContentTables.LoadTable("nosuchtable"));
    }

    [Fact]
    public void The_manager_loads_the_table_and_answers_lookups_by_level()
    {
        using var host = new HeadlessHost();
        host.Runtime.Resources.AddProvider(ContentTables.CreateProvider());
        CSVManager manager = null;
        // The callback runs on each load of the scene and overwrites manager, which is why the
        // first one is kept separately below.
        host.Runtime.Scenes.Register(new SceneDefinition("MainScene", (rt, _) => manager = rt.CreateObject("CSVManager").AddComponent<CSVManager>()));
        host.Runtime.Scenes.LoadScene("MainScene");
        host.Step();
        var first = manager;
        try
        {
            Assert.Same(first, CSVManager.instance);
            Assert.Equal(100UL, manager.GetChickenPrice(0));
            Assert.Equal(17UL, manager.GetChickenRevenue(0));
            Assert.Equal(6UL, manager.GetSalary(0));
            Assert.Equal(160UL, manager.GetChickenPrice(1));
            // The level is the row index, so Count is already one past the last valid level.
            Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetChickenPrice(manager.chickenData.Count));
            Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetSalary(-1));

            // A second copy from a later scene load destroys itself; the first survives.
            host.Runtime.Scenes.LoadScene("MainScene");
            host.Step(2);
            Assert.Same(first, CSVManager.instance);
            Assert.False(first.IsDestroyed);
            Assert.True(manager.IsDestroyed);
        }
        finally
        {
            // The surviving manager is not removed with its scene, so it is destroyed by hand; the
            // check below shows that this also clears the static instance.
            host.Runtime.DestroyImmediate(first.gameObject);
        }
        Assert.Null(CSVManager.instance);
    }

    [Fact]
    public void The_main_scene_loads_the_tables_once_and_keeps_them_across_its_reloads()
    {
        using var game = new Kestrin.Game.Tests.Field.FieldGame();
        var first = CSVManager.instance;
        Assert.NotNull(first);
        Assert.Equal(100UL, first.GetChickenPrice(0));
        Assert.Equal(6UL, first.GetSalary(0));

        game.Host.Runtime.Scenes.LoadScene(Kestrin.Game.Scenes.MainSceneDefinition.Name);
        game.Host.StepUntil(() => Kestrin.Game.Field.AttackSystem.instance != null && game.Host.Runtime.Scenes.ActiveScene.name == Kestrin.Game.Scenes.MainSceneDefinition.Name, "the main scene is loaded again", 300);
        game.Step(2);
        // The reload must leave the same object in place, and the level 1 price shows that its
        // table is still filled.
        Assert.Same(first, CSVManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(160UL, CSVManager.instance.GetChickenPrice(1));
    }

    [Fact]
    public void Lookups_fail_clearly_on_cells_that_are_not_unsigned_numbers()
    {
        using var host = new HeadlessHost();
        var manager = host.Runtime.CreateObject("tables").AddComponent<CSVManager>();
        try
        {
            // One row provokes three different failures: -5 is an int but negative, 2.5 is a
            // float, and the salary column does not exist. The first two give FormatException, the
            // last KeyNotFoundException.
            manager.chickenData = CSVReader.Parse("level,chicken,revenue\n0,-5,2.5");
            Assert.Throws<FormatException>(() => manager.GetChickenPrice(0));
            Assert.Throws<FormatException>(() => manager.GetChickenRevenue(0));
            Assert.Throws<KeyNotFoundException>(() => manager.GetSalary(0));
        }
        finally { host.Runtime.DestroyImmediate(manager.gameObject); }
    }
}
