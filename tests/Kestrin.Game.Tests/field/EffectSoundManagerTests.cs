/*
 * Checks which audio source each sound uses, when it restarts, and how music changes, muting and a
 * scene reload behave. Sources 0 to 4 carry effects and source 5 carries the music. The tests call
 * the static instance and read play count, time, volume and clip from its sources. Playback and
 * fades advance only when the host steps, so positions and volumes can be compared with exact
 * values. Clips are named after their paths, which shows what is loaded on a source.
 */
using Kestrin.Engine.Audio;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Field;

public sealed class EffectSoundManagerTests
{
    private static AudioSource Source(int i) => EffectSoundManager.instance.myAudios[i];

    [Fact]
    public void The_manager_loads_the_21_clips_by_path_and_starts_the_tower_music()
    {
        using var scene = new FieldAmbienceBuilderScene();
        // The scene notes every clip path it is asked for, so equality also fixes the order and
        // rules out a second request. The clips are asked for while the scene is built, before its
        // first frame.
        Assert.Equal(EffectSoundManager.clipPaths, scene.AskedClips);
        Assert.Equal(21, EffectSoundManager.instance.sources.Length);
        scene.Host.Step();
        var music = Source(EffectSoundManager.MusicSource);
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
        Assert.Equal("Music/Main", music.clip.name);
    }

    [Fact]
    public void Buff_sounds_alternate_between_sources_3_and_4_so_two_in_a_row_overlap()
    {
        using var scene = new FieldAmbienceBuilderScene();
        var manager = EffectSoundManager.instance;
        var played = new List<int>();
        for (int n = 0; n < 3; n++)
        {
            // Play counts are compared because isPlaying stays true on a source that an earlier
            // buff sound is still using.
            int before3 = Source(3).PlayCount, before4 = Source(4).PlayCount;
            manager.PlaySoundBuff();
            played.Add(Source(3).PlayCount > before3 ? 3 : Source(4).PlayCount > before4 ? 4 : -1);
        }
        Assert.Equal(new[] { 3, 4, 3 }, played);
        Assert.True(Source(3).isPlaying && Source(4).isPlaying);
        Assert.StartsWith("Sounds/Buff", Source(4).clip.name);
    }

    /// <summary>
    /// The sound starts at 0.05. After a gap of 0.02 it stands at 0.07, below 0.08, and plays on;
    /// after 0.1 it stands at 0.15 and goes back to 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.1f, true)]
    public void Rapid_monster_deaths_retrigger_the_sound_only_once_it_has_played_past_008(float gap, bool restarted)
    {
        using var scene = new FieldAmbienceBuilderScene();
        var manager = EffectSoundManager.instance;
        manager.PlaySoundMonsterDead();
        Assert.Equal(EffectSoundManager.MonsterDeadStart, Source(0).time, 4);
        int plays = Source(0).PlayCount;

        // The gap becomes the length of the single frame stepped here, so playback moves on by
        // exactly that much.
        scene.Host.FrameDelta = gap;
        scene.Host.Step();
        manager.PlaySoundMonsterDead();

        Assert.Equal(restarted, Source(0).PlayCount > plays);
        Assert.Equal(restarted ? 0.05f : 0.05f + gap, Source(0).time, 4);
        Assert.Equal("Sounds/MonsterDead", Source(0).clip.name);
    }

    [Fact]
    public void A_music_change_fades_out_over_15_frames_pauses_half_a_second_and_fades_in_over_15()
    {
        using var scene = new FieldAmbienceBuilderScene();
        scene.Host.Step();
        var music = Source(EffectSoundManager.MusicSource);
        EffectSoundManager.instance.ChangeBGM(BGMIndexes.bossWin);
        // Index 0 is read before any step, so index n holds the state after n frames.
        var volumes = new List<float> { music.volume };
        var clips = new List<string> { music.clip.name };
        for (int f = 0; f < 70; f++)
        {
            scene.Host.Step();
            volumes.Add(music.volume);
            clips.Add(music.clip.name);
        }
        // The fade takes 15 values from 1 down to 0: index 7 is 0.5 and index 14 is 0, the last
        // frame with the old clip.
        for (int i = 0; i < 15; i++) Assert.Equal(1f - i / 14f, volumes[i], 4);
        Assert.Equal("Music/Main", clips[14]);
        Assert.Equal("Music/BossWin", clips[15]);
        // Half a second is 30 frames, so the silence that starts at index 14 still holds at 44.
        // The fade-in of 15 frames then ends well before the 70 frames are over.
        Assert.Equal(0f, volumes[44]); // silent through the pause
        Assert.Equal(1f, volumes[^1]);
        Assert.True(music.isPlaying);
        Assert.False(music.loop); // the result stinger plays once
    }

    [Fact]
    public void With_the_music_muted_a_change_swaps_the_clip_silently_and_it_stays_silent()
    {
        var save = FieldAmbienceBuilderScene.NewSave();
        save.isSoundMute = true;
        using var scene = new FieldAmbienceBuilderScene(save);
        scene.Host.Step();
        var music = Source(EffectSoundManager.MusicSource);
        Assert.Equal(0f, music.volume);

        EffectSoundManager.instance.ChangeBGM(BGMIndexes.boss);
        // One frame is enough here, because a muted change does not wait for the fade-out before
        // it swaps the clip.
        scene.Host.Step();
        Assert.Equal("Music/Boss", music.clip.name);
        // Sixty frames cover the whole length of an audible change, so a fade-in started by
        // mistake would show.
        scene.Host.Step(60);
        Assert.Equal(0f, music.volume);
    }

    [Fact]
    public void Mute_switches_act_on_the_music_or_on_every_effect_source()
    {
        using var scene = new FieldAmbienceBuilderScene();
        scene.Host.Step();
        var manager = EffectSoundManager.instance;
        manager.CallSFXMute();
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0f, Source(i).volume));
        Assert.Equal(1f, Source(5).volume);
        // Despite its general name, CallMuteOn concerns the music source; the effects have their
        // own pair of calls.
        manager.CallMuteOn();
        Assert.Equal(0f, Source(5).volume);
        manager.CallSFXOn();
        manager.CallMuteOff();
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(1f, Source(i).volume));
        Assert.True(Source(5).isPlaying);
    }

    [Fact]
    public void The_manager_survives_the_next_run_and_the_copy_that_run_builds_gives_way()
    {
        using var scene = new FieldAmbienceBuilderScene();
        scene.Host.Step();
        var first = EffectSoundManager.instance;
        int musicPlays = Source(5).PlayCount;

        // The reload runs the builder again and so makes a second manager, while the static
        // instance must go on pointing to the first.
        scene.Reload();
        scene.Host.Step();

        Assert.Same(first, EffectSoundManager.instance);
        Assert.False(first.IsDestroying);
        Assert.Single(scene.Runtime.Scenes.Persistent.RootObjects, o => o.name == "EffectSoundManager");
        // The new scene must not hold a manager among its roots, which shows that the copy was
        // removed and not just ignored.
        Assert.Null(scene.Runtime.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.name == "EffectSoundManager"));
        Assert.Equal(musicPlays, Source(5).PlayCount); // the music runs on without a restart
    }

    [Fact]
    public void Noise_stops_only_while_it_is_the_clip_on_source_0()
    {
        using var scene = new FieldAmbienceBuilderScene();
        var manager = EffectSoundManager.instance;
        // The upgrade sound shares source 0 with the noise, so stopping the noise has to look at
        // the clip before it stops the source.
        manager.PlaySoundUpgrade();
        manager.StopSoundNoise();
        Assert.True(Source(0).isPlaying);
        manager.PlaySoundNoise();
        // No frame has passed since the call, so 0.3 is the point in the clip at which the noise
        // starts.
        Assert.Equal(0.3f, Source(0).time, 4);
        manager.StopSoundNoise();
        Assert.False(Source(0).isPlaying);
    }
}
