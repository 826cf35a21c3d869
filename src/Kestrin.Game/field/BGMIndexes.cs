namespace Kestrin.Game.Field;

/// <summary>The music clips among the sound manager's clips.</summary>
public static class BGMIndexes
{
    public const int main = 13;
    public const int boss = 15;
    public const int bossWin = 16;
    public const int bossLose = 17;
}
