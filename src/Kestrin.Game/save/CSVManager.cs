using Kestrin.Game.Frame;
using System.Globalization;
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Save;

/// <summary>Holds the game's loaded tables for the whole run; survives scene loads and a second copy destroys itself.</summary>
public sealed class CSVManager : Component
{
    /// <summary>The live manager.</summary>
    public static CSVManager instance;

    /// <summary>The "chicken" table: per level, the columns "chicken", "revenue" and "salary".</summary>
    public List<Dictionary<string, object>> chickenData;

    protected override void Awake()
    {
        // Only a live manager of this game counts; one left by an ended game in the same process is replaced.
        if (instance != null && instance != this && IsAlive(instance) && !instance.IsDestroying && instance.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        Runtime.Scenes.DontDestroyOnLoad(gameObject);
        ExecutionOrderManager.Bind(StartOrders.LoadData, LoadData);
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Loads the game's tables.</summary>
    public void LoadData()
    {
        chickenData = CSVReader.Read(Runtime.Resources, "chicken");
    }

    /// <summary>The "chicken" cell of row <paramref name="level"/>.</summary>
    public ulong GetChickenPrice(int level) => ReadUnsigned(level, "chicken");

    /// <summary>The "revenue" cell of row <paramref name="level"/>.</summary>
    public ulong GetChickenRevenue(int level) => ReadUnsigned(level, "revenue");

    /// <summary>The "salary" cell of row <paramref name="level"/>.</summary>
    public ulong GetSalary(int level) => ReadUnsigned(level, "salary");

    // Callers pass levels that exist; anything else is a fault in the caller or the table and throws.
    private ulong ReadUnsigned(int level, string column)
    {
        if (chickenData == null) throw new InvalidOperationException("The chicken table is not loaded.");
        if (level < 0 || level >= chickenData.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"The chicken table has levels 0 to {chickenData.Count - 1}.");
        if (!chickenData[level].TryGetValue(column, out var cell))
            throw new KeyNotFoundException($"Level {level} of the chicken table has no '{column}' column.");
        var text = Convert.ToString(cell, CultureInfo.InvariantCulture);
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"'{column}' of level {level} in the chicken table is '{text}', not an unsigned whole number.");
        return value;
    }
}
