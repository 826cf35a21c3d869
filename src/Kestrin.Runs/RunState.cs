namespace Kestrin.Runs;

/// <summary>
/// What of the player's record decides a tower run, as the dash reads it: the sword, the companions owned, the pets,
/// the ability, element and jewel totals, the story level and the ranker's help. Taken at the press.
/// </summary>
public sealed class RunState
{
    public const int CompanionKinds = 10, AbilityCount = 12, ElementCount = 5;

    public int swordLevel = 1;

    /// <summary>Copies owned of each companion kind.</summary>
    public int[] heroCopies = new int[CompanionKinds];

    /// <summary>Pets owned, bit n for pet n.</summary>
    public ulong pets;

    /// <summary>Each ability's total over the equipped slots.</summary>
    public int[] abilities = new int[AbilityCount];

    /// <summary>Each element's rank times its value per rank.</summary>
    public double[] elements = new double[ElementCount];

    /// <summary>The story level.</summary>
    public ulong egoLevel;

    /// <summary>The equipped jewels' totals.</summary>
    public double jewelDamage, jewelCriticalChance, jewelCriticalDamage, jewelRebirth;

    /// <summary>The daily ranker lends his base damage to this dash.</summary>
    public bool rankerAssistance;

    public bool HasPet(int index) => index >= 0 && index < 64 && (pets >> index & 1) != 0;

    public RunState Clone()
    {
        var c = (RunState)MemberwiseClone();
        c.heroCopies = (int[])heroCopies.Clone();
        c.abilities = (int[])abilities.Clone();
        c.elements = (double[])elements.Clone();
        return c;
    }

    internal void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt(swordLevel);
        w.Write7BitEncodedInt64((long)pets);
        w.Write7BitEncodedInt64((long)egoLevel);
        w.Write(rankerAssistance);
        WriteInts(w, heroCopies);
        WriteInts(w, abilities);
        w.Write((byte)elements.Length);
        foreach (double e in elements) w.Write(e);
        w.Write(jewelDamage);
        w.Write(jewelCriticalChance);
        w.Write(jewelCriticalDamage);
        w.Write(jewelRebirth);
    }

    internal static RunState Read(BinaryReader r)
    {
        var s = new RunState
        {
            swordLevel = r.Read7BitEncodedInt(),
            pets = (ulong)r.Read7BitEncodedInt64(),
            egoLevel = (ulong)r.Read7BitEncodedInt64(),
            rankerAssistance = r.ReadBoolean(),
            heroCopies = ReadInts(r, CompanionKinds),
            abilities = ReadInts(r, AbilityCount),
        };
        int n = r.ReadByte();
        if (n != ElementCount) throw new InvalidDataException("The recording's elements do not match the game's.");
        for (int i = 0; i < n; i++) s.elements[i] = r.ReadDouble();
        s.jewelDamage = r.ReadDouble();
        s.jewelCriticalChance = r.ReadDouble();
        s.jewelCriticalDamage = r.ReadDouble();
        s.jewelRebirth = r.ReadDouble();
        return s;
    }

    private static void WriteInts(BinaryWriter w, int[] values)
    {
        w.Write((byte)values.Length);
        // Zig-zag, so a negative value (a damaged record) stays small.
        foreach (int v in values) w.Write7BitEncodedInt((v << 1) ^ (v >> 31));
    }

    private static int[] ReadInts(BinaryReader r, int expected)
    {
        int n = r.ReadByte();
        if (n != expected) throw new InvalidDataException("The recording's state does not match the game's.");
        var values = new int[n];
        for (int i = 0; i < n; i++)
        {
            int z = r.Read7BitEncodedInt();
            values[i] = (int)((uint)z >> 1) ^ -(z & 1);
        }
        return values;
    }
}
