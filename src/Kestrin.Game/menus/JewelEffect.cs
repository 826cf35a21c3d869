using System.Text.Json.Nodes;

namespace Kestrin.Game.Menus;

/// <summary>
/// Totals of the equipped jewels' effects by key ("dmg", "cc", "cd", "money", "re", "dmg_boss", "cc_boss",
/// "cd_boss"). Consumers read <see cref="GetEffect(string)"/>, the total times the pet 7 multiplier.
/// </summary>
public class JewelEffect
{
    /// <summary>One float total per effect key, in key order.</summary>
    public JsonObject effects = new();

    /// <summary>1, or 2 with pet 7.</summary>
    public float multiplier = 1f;

    // The totals are also kept as plain floats: the attack systems read them without touching the JSON nodes.
    private readonly float[] _totals = new float[JewelManager.jewelStr.Length];

    public JewelEffect()
    {
        foreach (var key in JewelManager.jewelStr) effects[key] = 0f;
    }

    public void SetMultiplier(float multi) => multiplier = multi;

    /// <summary>All totals back to 0.</summary>
    public void ClearEffects()
    {
        for (int i = 0; i < _totals.Length; i++)
        {
            _totals[i] = 0f;
            effects[JewelManager.jewelStr[i]] = 0f;
        }
    }

    /// <summary>Sets the total of an existing key; unknown keys are ignored.</summary>
    public void SetEffect(string key, float value)
    {
        int i = IndexOf(key);
        if (i < 0) return;
        _totals[i] = value;
        effects[key] = value;
    }

    /// <summary>The total of a key times the multiplier; 0 for an unknown key.</summary>
    public float GetEffect(string key)
    {
        int i = IndexOf(key);
        return i < 0 ? 0f : multiplier * _totals[i];
    }

    /// <summary>The total of a key without the multiplier.</summary>
    public float GetNaturalEffect(string key)
    {
        int i = IndexOf(key);
        return i < 0 ? 0f : _totals[i];
    }

    /// <summary>Number of non-zero totals.</summary>
    public int GetEffectCount()
    {
        int n = 0;
        foreach (var t in _totals)
            if (t != 0f) n++;
        return n;
    }

    /// <summary>The index-th non-zero total in key order as a one-field object, rounded down to a tenth and multiplied; null past the end.</summary>
    public JsonObject GetEffect(int index)
    {
        for (int i = 0; i < _totals.Length; i++)
        {
            if (_totals[i] == 0f) continue;
            if (index-- > 0) continue;
            return new JsonObject { [JewelManager.jewelStr[i]] = multiplier * (MathF.Floor(_totals[i] * 10f) / 10f) };
        }
        return null;
    }

    private static int IndexOf(string key)
    {
        var keys = JewelManager.jewelStr;
        for (int i = 0; i < keys.Length; i++)
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return i;
        return -1;
    }
}
