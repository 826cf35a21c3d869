/*
 * Spawns 200 more enemies for each of three seeds and compares the outer edge of every plate with
 * the edge of the wall, both in world units.
 */
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Tests.Field;

/// <summary>Every enemy's plate stands on the tower, even at the far left or right, never over the sky beside it.</summary>
public class EnemyPlacementTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_plate_lies_within_the_walls_width(int seed)
    {
        using var game = new FieldGame(seed);
        var wall = game.Host.Runtime.Scenes.FindGameObjectsWithTag("wall")[0];
        // Sprite size times world scale gives the width as drawn, and half of it is the reach from
        // the centre.
        float wallHalf = wall.GetComponent<SpriteRenderer>().sprite.WorldSize.X * wall.transform.LossyScale.X / 2;
        for (int i = 0; i < 200; i++) game.Spawner.CreateEnemy(i);
        foreach (var enemy in game.Spawner.enemyList)
        {
            var plate = enemy.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
            float plateHalf = plate.sprite.WorldSize.X * plate.transform.LossyScale.X / 2;
            float x = plate.transform.Position.X;
            // Abs covers both sides with one comparison and takes the wall to be centred on x 0. A
            // plate at x -2 with a half width of 0.5 reaches 2.5.
            Assert.True(Math.Abs(x) + plateHalf <= wallHalf, $"a plate at x {x} reaches {Math.Abs(x) + plateHalf}, past the wall's edge at {wallHalf}");
        }
    }
}
