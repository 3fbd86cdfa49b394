/*
 * Checks how animation clips load from the fixture data folder: tables of clips, single clip
 * files, faulty files and a whole scene. Each test loads through Resources or a scene on a fresh
 * host, then reads the clips directly or plays them on an Animation and compares the events its
 * ClipEventLog received. Load faults are expected as entries in the host's error list, not as
 * exceptions, so tests of good data end by checking that this list is empty.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animations;

public sealed class AnimationClipResourceTests : IDisposable
{
    private readonly TestHost _host = AnimationFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_clip_table_gives_its_clips_in_file_order_with_events_sorted_by_time()
    {
        AnimationClipTable table = Resources.Load<AnimationClipTable>("Clips/Hero")!;

        Assert.Equal("Hero", table.Name);
        Assert.Equal(["idle", "run", "attack", "swing", "death"], Names(table));
        AnimationClip idle = table.GetClip("idle")!;
        Assert.Equal(1f, idle.Length);
        Assert.Equal(WrapMode.Loop, idle.WrapMode);
        Assert.Equal(AnimationClip.DefaultFrameRate, idle.FrameRate);
        // Playback relies on events being in time order, so the table must give them that way
        // whatever their order in the file.
        Assert.Equal([0f, 0.5f], [idle.Events[0].Time, idle.Events[1].Time]);
        Assert.Equal(typeof(int), idle.Events[0].ParameterType);
        Assert.Equal(1, idle.Events[0].IntParameter);

        AnimationClip run = table.GetClip("run")!;
        Assert.Equal(WrapMode.Default, run.WrapMode);
        Assert.Equal(60f, run.FrameRate);
        Assert.Empty(run.Events);

        AnimationEvent hit = table.GetClip("attack")!.Events[0];
        Assert.Equal("OnHit", hit.FunctionName);
        Assert.Equal("sword", hit.StringParameter);
        // A null parameter type marks an event that sends its message with no argument.
        Assert.Null(table.GetClip("attack")!.Events[1].ParameterType);
        Assert.Equal(0.25f, table.GetClip("swing")!.Events[0].FloatParameter);
        // Asking for an unknown name is a plain null, and the empty error list below shows that it
        // is not reported.
        Assert.Null(table.GetClip("nothing"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_single_clip_file_is_a_clip_named_after_its_path_that_an_animation_can_play()
    {
        AnimationClip on = Resources.Load<AnimationClip>("Clips/Lever/On")!;
        Animation anim = AnimationFixture.LoadHero(_host);
        var log = anim.GetComponent<ClipEventLog>()!;

        anim.AddClip(on);
        // Added without a name of its own, the clip is registered under on.Name, so that is the
        // name to play it by.
        anim.Play(on.Name);
        _host.StepUntil(() => !anim.IsPlaying(), 2f);

        Assert.Equal("On", on.Name);
        Assert.Equal(0.75f, on.Length);
        Assert.Equal(["AnimationDone()"], log.Seen);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Faults_in_a_clip_table_are_one_line_each_and_the_rest_loads()
    {
        AnimationClipTable table = Resources.Load<AnimationClipTable>("Clips/Faulty")!;

        // Names stay unique in a table: the second "good" is reported and left out.
        Assert.Equal(["good", "odd"], Names(table));
        Assert.Equal(WrapMode.Loop, table.GetClip("good")!.WrapMode);
        Assert.Equal(1f, table.GetClip("good")!.Length);
        AnimationClip odd = table.GetClip("odd")!;
        Assert.Equal(WrapMode.Default, odd.WrapMode);
        // The clip survives its bad events and wrap mode: the mode falls back to Default and only
        // the sound event stays.
        Assert.Equal(["Kept"], [odd.Events[0].FunctionName]);
        Assert.Single(odd.Events);

        // Negative length, no name, unknown wrap, unknown field, late event, two parameters, second "good".
        Assert.Equal(7, _host.Errors.Count);
        // Each message starts with the path of the file, so a fault can be traced to it from the
        // log alone.
        Assert.All(_host.Errors, e => Assert.StartsWith("resources/Clips/Faulty.json: ", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_clip_table_without_its_list_is_one_error_and_a_scene_naming_it_still_loads()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Door", "components": [
                { "type": "Animation", "fields": { "Clips": { "resource": "Clips/NoList" }, "DefaultClip": "open" } } ] } ] }
            """);
        Animation anim = GameObject.Find("Door")!.GetComponent<Animation>()!;

        // The failed resource leaves the field null while the component itself is still made. With
        // no table there is no clip "open" either, which adds a warning about the default clip to
        // the error about the file.
        Assert.Null(anim.Clips);
        Assert.Equal(0, anim.GetClipCount());
        Assert.Contains(_host.Errors, e => e.Message.StartsWith("resources/Clips/NoList.json: no \"clips\" list", StringComparison.Ordinal));
        Assert.Contains(_host.Logs, e => e.Type == LogType.Warning && e.Message.Contains("'open'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_from_the_data_folder_plays_its_default_clip_and_its_events_as_it_runs()
    {
        _host.LoadScene("Stage");
        Animation anim = GameObject.Find("Hero")!.GetComponent<Animation>()!;
        var log = anim.GetComponent<ClipEventLog>()!;

        // At 64 frames a second this is 80 frames. Idle loops after 1 s, so its time is 1.25 - 1 =
        // 0.25, and its events come at 0, 0.5 and 1, the last being the first step of the second
        // loop.
        _host.StepSeconds(1.25f);

        Assert.True(anim.IsPlaying("idle"));
        Assert.Equal(0.25f, anim["idle"]!.Time);
        Assert.Equal(["OnStep(1)", "OnStep(2)", "OnStep(1)"], log.Seen);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Keeps the table's own order, so comparing the result checks the order as well as the names.
    /// </summary>
    private static List<string> Names(AnimationClipTable table)
    {
        var names = new List<string>();
        foreach (AnimationClip clip in table.Clips)
        {
            names.Add(clip.Name);
        }

        return names;
    }
}
