namespace Kestrin.Server.Game;

/// <summary>Every player's best score in sorted blocks, so the share of players at or above a score is counted without a table scan.</summary>
public sealed class RankIndex
{
    /// <summary>
    /// Load fills blocks to this size but allocates twice as much, leaving room for inserts to
    /// shift scores before a split.
    /// </summary>
    private const int BlockSize = 1024;
    private readonly List<double[]> blocks = [];
    private readonly List<int> counts = [];
    private readonly Lock gate = new();
    private int total;

    /// <summary>Players in the index.</summary>
    public int Count
    {
        get { lock (gate) return total; }
    }

    /// <summary>Replaces the contents with <paramref name="scores"/>, which it sorts in place and keeps no reference to.</summary>
    public void Load(double[] scores)
    {
        // A copy would double the memory of a large load for no gain: the only caller reads a fresh array.
        double[] sorted = scores;
        Array.Sort(sorted);
        lock (gate)
        {
            blocks.Clear();
            counts.Clear();
            for (int i = 0; i < sorted.Length; i += BlockSize)
            {
                int n = Math.Min(BlockSize, sorted.Length - i);
                double[] b = new double[BlockSize * 2];
                Array.Copy(sorted, i, b, 0, n);
                blocks.Add(b);
                counts.Add(n);
            }
            total = sorted.Length;
        }
    }

    /// <summary>Moves one player from <paramref name="oldScore"/> (null: a new player) to <paramref name="newScore"/> (null: removed).</summary>
    public void Replace(double? oldScore, double? newScore)
    {
        lock (gate)
        {
            // Both steps run under one lock, so no count sees the player missing or twice.
            if (oldScore.HasValue) Remove(oldScore.Value);
            if (newScore.HasValue) Insert(newScore.Value);
        }
    }

    /// <summary>How many players have a best score at or above <paramref name="score"/>.</summary>
    public int CountAtOrAbove(double score)
    {
        lock (gate)
        {
            int b = FirstBlockWithLastAtOrAbove(score);
            // Here the index is empty or its highest score is below the one asked for.
            if (b == blocks.Count) return 0;
            // With 5, 7, 7, 9 in the block and score 7, LowerBound gives 1, so 4 - 1 = 3 count
            // here, and later blocks count whole.
            int n = counts[b] - LowerBound(blocks[b], counts[b], score);
            for (int i = b + 1; i < blocks.Count; i++) n += counts[i];
            return n;
        }
    }

    private int FirstBlockWithLastAtOrAbove(double score)
    {
        int lo = 0, hi = blocks.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            // The index is valid because Remove drops a block once it empties.
            if (blocks[mid][counts[mid] - 1] >= score) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    private static int LowerBound(double[] a, int n, double x)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (a[mid] >= x) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    private void Insert(double score)
    {
        total++;
        if (blocks.Count == 0)
        {
            double[] first = new double[BlockSize * 2];
            first[0] = score;
            blocks.Add(first);
            counts.Add(1);
            return;
        }
        int b = FirstBlockWithLastAtOrAbove(score);
        // A new highest score has no such block, so it is appended to the last one.
        if (b == blocks.Count) b--;
        double[] block = blocks[b];
        int n = counts[b];
        int at = LowerBound(block, n, score);
        Array.Copy(block, at, block, at + 1, n - at);
        block[at] = score;
        counts[b] = ++n;
        // At 2048 scores each half gets 1024; the old upper values stay in the lower array but lie
        // beyond its count.
        if (n == block.Length)
        {
            // Split a full block in two halves.
            double[] upper = new double[BlockSize * 2];
            int half = n / 2;
            Array.Copy(block, half, upper, 0, n - half);
            counts[b] = half;
            blocks.Insert(b + 1, upper);
            counts.Insert(b + 1, n - half);
        }
    }

    private void Remove(double score)
    {
        int b = FirstBlockWithLastAtOrAbove(score);
        if (b == blocks.Count) return;
        double[] block = blocks[b];
        int n = counts[b];
        int at = LowerBound(block, n, score);
        // A score that is not held leaves the blocks and total unchanged.
        if (at == n || block[at] != score) return;
        Array.Copy(block, at + 1, block, at, n - at - 1);
        counts[b] = --n;
        total--;
        if (n == 0)
        {
            blocks.RemoveAt(b);
            counts.RemoveAt(b);
        }
    }
}
