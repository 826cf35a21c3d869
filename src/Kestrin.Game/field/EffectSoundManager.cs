using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Every sound effect and the music of all scenes.</summary>
public class EffectSoundManager : Component
{
    public static EffectSoundManager instance;

    public void PlaySoundMonsterDead() { }
    public void PlaySoundEarnMoney() { }
    public void PlaySoundNewHighscore() { }
    public void PlaySoundBossBoom() { }
    public void PlaySoundDefeat() { }
    public void PlaySoundCharged() { }
    public void PlaySoundBuff() { }
    public void PlaySoundUpgrade() { }
    public void PlaySoundAttackBoss() { }
    public void PlaySoundNoise() { }
    public void StopSoundNoise() { }
    public void PlaySoundSlash() { }
    public void PlayBGM() { }
    public void ChangeBGM(int _index) { }
    public void CallMuteOn() { }
    public void CallMuteOff() { }
    public void CallSFXMute() { }
    public void CallSFXOn() { }
}
