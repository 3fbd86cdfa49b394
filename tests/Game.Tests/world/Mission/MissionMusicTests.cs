/*
 * Checks how the mission changes its music: SetNewMusic fades the running clip out, swaps the clip
 * on the same audio source and fades the new one in, and FadeOutMusic is a coroutine that lowers
 * the volume and then stops the source. The constructor opens a stage and steps past the opening
 * fade, so each test starts with the calm clip at volume 1. Fades advance only as the host is
 * stepped, and changes with no fade to wait for must show before any step.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose give every test its own
/// stage and no fade carries over.
/// </summary>
public sealed class MissionMusicTests : IDisposable
{
    private readonly MissionStage _stage = new();
    private readonly AudioSource _music;
    private readonly AudioClip _calm;
    private readonly AudioClip _action;

    public MissionMusicTests()
    {
        // The opening starts the calm music (fade-in 0.4 s); half a second later it plays at full volume.
        _stage.Open();
        _stage.Host.StepSeconds(0.5f);
        _music = _stage.Mission.Music!;
        _calm = SoundDataManager.Instance!.CalmMusic!;
        _action = SoundDataManager.Instance.ActionMusic!;
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_sound_managers_default_music_names_are_clips_of_the_bundled_music_folder()
    {
        // The stage's sound manager names no files: its defaults must be there, or a level is silent.
        SoundDataManager sounds = SoundDataManager.Instance!;
        Assert.Equal(("action1", "ambi_quiet1"), (sounds.ActionFilename, sounds.CalmFilename));
        Assert.Equal("action1", _action.Name);
        Assert.Equal("ambi_quiet1", _calm.Name);
        Assert.True(_action.Length > 0f && _calm.Length > 0f);
        Assert.DoesNotContain(_stage.Host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void The_opening_fades_the_calm_music_in()
    {
        Assert.Same(_calm, _music.Clip);
        Assert.True(_music.IsPlaying);
        Assert.Equal(1f, _music.Volume);
    }

    [Fact]
    public void A_fade_out_of_0_seconds_silences_and_stops_at_once()
    {
        // A coroutine runs up to its first yield as it is started, so a fade of 0 seconds has to
        // finish here without a step.
        _stage.Mission.StartCoroutine(_stage.Mission.FadeOutMusic(0f));

        Assert.Equal(0f, _music.Volume);
        Assert.False(_music.IsPlaying);
    }

    [Fact]
    public void A_fade_out_of_2_seconds_from_0_6_falls_evenly_and_stops_after_2_seconds()
    {
        _music.Volume = 0.6f;

        _stage.Mission.StartCoroutine(_stage.Mission.FadeOutMusic(2f));
        _stage.Host.StepSeconds(1f);
        Assert.Equal(0.3f, _music.Volume, 0.02f);
        // At 1.9 of 2 seconds the volume is about 0.03 and the source still plays. The next 0.12 s
        // pass the end, where it must stop.
        _stage.Host.StepSeconds(0.9f);
        Assert.True(_music.IsPlaying);

        _stage.Host.StepSeconds(0.12f);
        Assert.Equal(0f, _music.Volume);
        Assert.False(_music.IsPlaying);
    }

    [Fact]
    public void A_cross_fade_lowers_the_running_music_then_raises_the_new_clip_to_its_volume()
    {
        // The arguments are clip, target volume, fade-out and fade-in seconds. At 1.1 s the new
        // clip is 0.1 s into its fade, near 0.05, and by 2.2 s it has reached 0.5.
        _stage.Mission.SetNewMusic(_action, 0.5f, 1f, 1f);

        _stage.Host.StepSeconds(0.5f);
        Assert.Same(_calm, _music.Clip);
        Assert.Equal(0.5f, _music.Volume, 0.02f);

        _stage.Host.StepSeconds(0.6f);
        Assert.Same(_action, _music.Clip);
        Assert.True(_music.IsPlaying);
        Assert.True(_music.Volume < 0.1f);

        _stage.Host.StepSeconds(1.1f);
        Assert.Equal(0.5f, _music.Volume);
    }

    [Fact]
    public void New_music_while_none_plays_starts_at_once()
    {
        _music.Stop();

        // With nothing playing, the 0.4 s fade-out is skipped, and the asserts follow without a
        // step.
        _stage.Mission.SetNewMusic(_action, 0.8f, 0.4f, 0f);

        Assert.Same(_action, _music.Clip);
        Assert.True(_music.IsPlaying);
        Assert.Equal(0.8f, _music.Volume);
    }

    [Fact]
    public void New_music_without_a_clip_only_fades_the_running_one_out()
    {
        _stage.Mission.SetNewMusic(null, 1f, 0.5f, 0.5f);
        _stage.Host.StepSeconds(1f);

        Assert.False(_music.IsPlaying);
        Assert.Same(_calm, _music.Clip);
    }

    [Fact]
    public void A_new_cross_fade_ends_the_running_music_routines()
    {
        _stage.Mission.SetNewMusic(_action, 1f, 0f, 2f);
        _stage.Mission.StartCoroutine(_stage.Mission.FadeOutMusic(3f));
        _stage.Host.StepSeconds(0.5f);

        _stage.Mission.SetNewMusic(_calm, 0.3f, 0f, 0f);
        // Three seconds outlast what was left of both earlier routines, the 2 s fade-in and the 3
        // s fade-out, so either one still running would have moved the volume from 0.3.
        _stage.Host.StepSeconds(3f);

        // Neither the earlier fade-in nor the fade-out touches the volume any more.
        Assert.Same(_calm, _music.Clip);
        Assert.True(_music.IsPlaying);
        Assert.Equal(0.3f, _music.Volume);
    }

    [Fact]
    public void The_fights_music_changes_allocate_nothing_once_each_kind_has_run()
    {
        // A fight's start and end: action music over the calm one, back to calm, and a change that
        // comes while the last one still fades.
        void Fight()
        {
            _stage.Mission.SetNewMusic(_action, 0.5f, 0.3f, 0.3f);
            _stage.Host.StepSeconds(1f);
            _stage.Mission.SetNewMusic(_calm, 1f, 0.3f, 0.3f);
            _stage.Host.StepSeconds(0.1f);
            // Comes 0.1 s into the 0.3 s fade-out, so the measured rounds also cover breaking off
            // a running change. The second that follows leaves room for both new fades.
            _stage.Mission.SetNewMusic(_calm, 1f, 0.3f, 0.3f);
            _stage.Host.StepSeconds(1f);
        }

        Fight();
        Fight();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Fight();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(_calm, _music.Clip);
        Assert.Equal(1f, _music.Volume);
    }
}
