using System.Collections;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>
/// Every sound effect and the music of all scenes. One lives for the whole game (a second copy destroys itself):
/// source 0 plays most effects, sources 1 to 4 the effects that overlap, source 5 the music.
/// </summary>
public class EffectSoundManager : Component
{
    /// <summary>Number of sound sources.</summary>
    public const int SourceCount = 6;

    /// <summary>The music source.</summary>
    public const int MusicSource = 5;

    /// <summary>Resource paths of the clips, by clip index.</summary>
    public static readonly string[] clipPaths =
    {
        "Sounds/NewHighscore", "Sounds/EarnMoney", "Sounds/MonsterDead", "Sounds/Defeat", "Sounds/DefeatLayer",
        "Sounds/Charged", "Sounds/ChargedLayer", "Sounds/Buff1", "Sounds/Buff2", "Sounds/Buff3", "Sounds/Buff4",
        "Sounds/Buff5", "Sounds/Upgrade", "Music/Main", "Sounds/AttackBoss", "Music/Boss", "Music/BossWin",
        "Music/BossLose", "Sounds/BossBoom", "Sounds/Slash", "Sounds/Noise",
    };

    private const int ClipNewHighscore = 0, ClipEarnMoney = 1, ClipMonsterDead = 2, ClipDefeat = 3, ClipDefeatLayer = 4,
        ClipCharged = 5, ClipChargedLayer = 6, ClipBuffFirst = 7, ClipBuffLast = 11, ClipUpgrade = 12, ClipAttackBoss = 14,
        ClipBossBoom = 18, ClipSlash = 19, ClipNoise = 20;

    /// <summary>Monster deaths start this far into their clip.</summary>
    public const float MonsterDeadStart = 0.05f;

    /// <summary>A playing monster death restarts only once it has reached this position.</summary>
    public const float MonsterDeadRetrigger = 0.08f;

    /// <summary>Frames of each half of a music change.</summary>
    public const int MusicFadeFrames = 15;

    private static readonly WaitForSeconds MusicGap = new(30f / 60f);

    /// <summary>The one sound manager of the game.</summary>
    public static EffectSoundManager instance;

    /// <summary>The clips, by index (see <see cref="clipPaths"/>); loaded by path when the scene sets none.</summary>
    public AudioClip[] sources;

    /// <summary>The six sound sources, in order.</summary>
    public AudioSource[] myAudios;

    /// <summary>Source 0.</summary>
    public AudioSource myAudio;

    /// <summary>The source (3 or 4) of the next buff sound.</summary>
    public int buffSoundTarget = 3;

    private Coroutine _musicChange;

    protected override void Awake()
    {
        // Several games may run in one process (tests): only a live manager of this game counts as the first.
        if (instance != null && instance != this && IsAlive(instance) && !instance.IsDestroying && instance.Runtime == Runtime)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        CollectSources();
        if (sources == null || sources.Length < clipPaths.Length) LoadClips();
        Runtime.Scenes.DontDestroyOnLoad(gameObject);
        ApplySavedMute();
    }

    protected override void Start()
    {
        if (instance == this) PlayBGM();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void CollectSources()
    {
        if (myAudios == null || myAudios.Length < SourceCount)
        {
            var found = gameObject.GetComponentsInChildren<AudioSource>(true);
            var all = new AudioSource[SourceCount];
            for (int i = 0; i < SourceCount; i++) all[i] = i < found.Count ? found[i] : gameObject.AddComponent<AudioSource>();
            myAudios = all;
        }
        myAudio = myAudios[0];
        myAudios[MusicSource].loop = true;
    }

    private void LoadClips()
    {
        var loaded = new AudioClip[clipPaths.Length];
        for (int i = 0; i < clipPaths.Length; i++)
            loaded[i] = sources != null && i < sources.Length && sources[i] != null ? sources[i] : Runtime.Resources.Load<AudioClip>(clipPaths[i]);
        sources = loaded;
    }

    // The settings screen applies the saved switches too; doing it here keeps a muted game silent from its first frame.
    private void ApplySavedMute()
    {
        var save = SaveManager.PlayerData;
        if (save == null) return;
        if (save.isSoundMute) myAudios[MusicSource].volume = 0f;
        if (save.isSFXMute) SetEffectVolume(0f);
    }

    // Muted by the saved switch or by the settings screen's call, whichever the screen does first.
    private bool MusicMuted => _musicMutedByCall || (SaveManager.PlayerData != null && SaveManager.PlayerData.isSoundMute);

    private bool _musicMutedByCall;

    private AudioClip Clip(int index) => sources != null && index >= 0 && index < sources.Length ? sources[index] : null;

    // A source already playing must stop first: playing it again would start at 0 instead of the given time.
    private void PlayOn(int source, int clip, float start = 0f)
    {
        var s = myAudios[source];
        s.Stop();
        s.clip = Clip(clip);
        s.time = start;
        s.Play();
    }

    // ---------- effects ----------

    /// <summary>Rapid kills retrigger the sound without stacking: a playing death restarts only from 0.08 s on.</summary>
    public void PlaySoundMonsterDead()
    {
        var s = myAudio;
        var clip = Clip(ClipMonsterDead);
        if (s.isPlaying && clip != null && s.clip == clip && s.time < MonsterDeadRetrigger) return;
        PlayOn(0, ClipMonsterDead, MonsterDeadStart);
    }

    public void PlaySoundEarnMoney() => PlayOn(0, ClipEarnMoney);

    public void PlaySoundNewHighscore() => PlayOn(0, ClipNewHighscore);

    public void PlaySoundBossBoom() => PlayOn(0, ClipBossBoom);

    public void PlaySoundDefeat()
    {
        PlayOn(0, ClipDefeat);
        PlayOn(1, ClipDefeatLayer);
    }

    public void PlaySoundCharged()
    {
        PlayOn(2, ClipCharged);
        PlayOn(1, ClipChargedLayer);
    }

    /// <summary>A random buff sound, alternating between sources 3 and 4 so two in a row overlap.</summary>
    public void PlaySoundBuff()
    {
        PlayOn(buffSoundTarget, Runtime.Random.Range(ClipBuffFirst, ClipBuffLast + 1));
        buffSoundTarget = buffSoundTarget < 4 ? 4 : 3;
    }

    public void PlaySoundUpgrade() => PlayOn(0, ClipUpgrade, 0.1f);

    public void PlaySoundAttackBoss() => PlayOn(0, ClipAttackBoss, 0.03f);

    public void PlaySoundNoise() => PlayOn(0, ClipNoise, 0.3f);

    /// <summary>Stops source 0 if it plays the noise.</summary>
    public void StopSoundNoise()
    {
        var noise = Clip(ClipNoise);
        if (noise != null && myAudio.clip == noise) myAudio.Stop();
    }

    public void PlaySoundSlash() => PlayOn(3, ClipSlash);

    // ---------- music ----------

    /// <summary>Plays the main scene's music.</summary>
    public void PlayBGM()
    {
        var music = myAudios[MusicSource];
        music.Stop();
        music.clip = Clip(BGMIndexes.main);
        music.loop = true;
        music.Play();
    }

    /// <summary>Changes the music to clip _index: 15 frames out, half a second, 15 frames in; a muted change only swaps the clip.</summary>
    public void ChangeBGM(int _index)
    {
        // A change during a change: the newer one wins.
        _musicChange?.Stop();
        _musicChange = StartCoroutine(MusicChange(_index));
    }

    private IEnumerator MusicChange(int index)
    {
        var music = myAudios[MusicSource];
        if (!MusicMuted)
        {
            for (int i = 0; i < MusicFadeFrames && !MusicMuted; i++)
            {
                music.volume = 1f - i / (float)(MusicFadeFrames - 1);
                yield return null;
            }
        }
        music.clip = Clip(index);
        // The tower and boss music loop; the boss result stingers play once.
        music.loop = index == BGMIndexes.main || index == BGMIndexes.boss;
        yield return MusicGap;
        if (MusicMuted) yield break;
        music.Play();
        // Muting in the middle of the fade keeps the music silent.
        for (int i = 0; i < MusicFadeFrames && !MusicMuted; i++)
        {
            music.volume = i / (float)(MusicFadeFrames - 1);
            yield return null;
        }
        _musicChange = null;
    }

    /// <summary>Music off (volume 0).</summary>
    public void CallMuteOn()
    {
        _musicMutedByCall = true;
        myAudios[MusicSource].volume = 0f;
    }

    /// <summary>Music on (volume 1) and playing.</summary>
    public void CallMuteOff()
    {
        _musicMutedByCall = false;
        var music = myAudios[MusicSource];
        music.volume = 1f;
        music.Stop();
        music.Play();
    }

    /// <summary>Effects off: volume 0 on every source but the music.</summary>
    public void CallSFXMute() => SetEffectVolume(0f);

    /// <summary>Effects on: volume 1 on every source but the music.</summary>
    public void CallSFXOn() => SetEffectVolume(1f);

    private void SetEffectVolume(float volume)
    {
        for (int i = 0; i < SourceCount; i++)
            if (i != MusicSource) myAudios[i].volume = volume;
    }
}
