using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>One enemy of the tower: its hit points are the score at which it stands.</summary>
public class EnemyParents : Component
{
    public double hp;

    /// <summary>The model shown (1 to 17).</summary>
    public int enemyCode;

    private AdvancedAnimator _animator;

    private AdvancedAnimator Animator => _animator ??= GetComponent<AdvancedAnimator>();

    /// <summary>Sets the model's pictures and plays its idle loop.</summary>
    public void SetModel(int enemyCode)
    {
        this.enemyCode = enemyCode;
        var animator = Animator;
        if (animator == null) return;
        var spawner = EnemySpawner.instance;
        var frames = spawner != null ? spawner.ModelFrames(enemyCode) : LoadFrames(enemyCode);
        if (!ReferenceEquals(animator.animationResources, frames)) animator.SetResources(frames);
        animator.SetPlayPart(0, 2);
        animator.index = 0;
    }

    private Sprite[] LoadFrames(int code)
    {
        var prefix = "Enemy/" + code;
        return new[]
        {
            Runtime.Resources.Load<Sprite>(prefix + "/idle/1"), Runtime.Resources.Load<Sprite>(prefix + "/idle/2"),
            Runtime.Resources.Load<Sprite>(prefix + "/idle/3"), Runtime.Resources.Load<Sprite>(prefix + "/die/1"),
            Runtime.Resources.Load<Sprite>(prefix + "/attack/1"),
        };
    }

    public double GetHp() => hp;

    /// <summary>The hero's hit: dies when its hit points are at most the damage.</summary>
    public bool Hit(double damage)
    {
        if (hp > damage) return false;
        DeadDirection();
        return true;
    }

    /// <summary>Passed by the hero's fly-up: always dies.</summary>
    public void FirstDirectionHit() => DeadDirection();

    /// <summary>The death: an effect where it stood, back to the pool, the score, the sound.</summary>
    public void DeadDirection()
    {
        var pool = ObjectPooler.instance;
        var effect = pool?.Instantiate("EnemyDeathEffect");
        if (effect != null)
        {
            effect.transform.Position = transform.Position;
            // The effect shows the creature knocked out (its die frame) while the burst plays.
            var picture = effect.GetComponent<SpriteRenderer>();
            var frames = Animator?.animationResources;
            if (picture != null && frames != null && frames.Length > 3) picture.sprite = frames[3];
        }
        if (pool == null || !pool.ReturnToPool(gameObject)) gameObject.SetActive(false);
        EnemySpawner.instance?.AddScore();
        EffectSoundManager.instance?.PlaySoundMonsterDead();
    }
}
