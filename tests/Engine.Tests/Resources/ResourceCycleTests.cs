using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.ResourcesTests;

/// <summary>Templates that refer to or copy themselves, directly or in a ring: one error, and everything else loads.</summary>
public sealed class ResourceCycleTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "engine-cycles-" + Guid.NewGuid().ToString("N"));
    private TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    public static TheoryData<string, string[], string> Cycles => new()
    {
        {
            // The renderer's material is the template itself.
            "trails_combo01",
            [Template("trails_combo01", "{ \"type\": \"MeshRenderer\", \"fields\": { \"SharedMaterial\": { \"resource\": \"trails_combo01\" } } }")],
            "resources/trails_combo01.json: object 'trails_combo01', component 'MeshRenderer', field 'SharedMaterial': 'trails_combo01' leads back to a resource being read (trails_combo01 -> trails_combo01)"
        },
        {
            // A refers to B, which refers back to A.
            "Ring/A",
            [
                Template("Ring/A", Holder("Ring/B")),
                Template("Ring/B", Holder("Ring/A")),
            ],
            "resources/Ring/B.json: object 'B', component 'CycleHolder', field 'Other': 'Ring/A' leads back to a resource being read (Ring/A -> Ring/B -> Ring/A)"
        },
        {
            // Its behaviour copies the template it sits on as it wakes (as a move set loading its trails would).
            "trails_combo01",
            [Template("trails_combo01", Copier("trails_combo01"))],
            "Instantiate: 'trails_combo01' is asked for again while its own copy is being made"
        },
        {
            // Two templates copy each other as they wake.
            "Pair/A",
            [
                Template("Pair/A", Copier("Pair/B")),
                Template("Pair/B", Copier("Pair/A")),
            ],
            "Instantiate: 'B' is asked for again while its own copy is being made"
        },
        {
            // Two copiers on one template: both are refused, under one line.
            "Twice",
            [Template("Twice", Copier("Twice") + ", " + Copier("Twice"))],
            "Instantiate: 'Twice' is asked for again while its own copy is being made"
        },
        {
            // A pool whose template is its own object: each copy's wake would fill a pool of copies of itself.
            "Pool",
            [Template("Pool", "{ \"type\": \"CyclePool\", \"fields\": { \"Prefab\": { \"ref\": \"root\" } } }")],
            "Instantiate: 'Pool' is asked for again while its own copy is being made"
        },
        {
            // Each wake copies a fresh object of its own making: no original comes back, so the depth stops it.
            "Fresh",
            [Template("Fresh", "{ \"type\": \"CycleFreshCopier\" }")],
            "Instantiate: 'Fresh' is copied 64 deep inside the wake of other copies"
        },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_cycle_is_one_error_and_the_rest_of_the_scene_loads_and_runs(string placed, string[] files, string error)
    {
        foreach (string file in files)
        {
            string[] parts = file.Split('\n', 2);
            Write(parts[0], parts[1]);
        }

        _host = new TestHost(_data);
        _host.LoadSceneJson(
            "{ \"objects\": [ { \"id\": \"placed\", \"name\": \"Placed\", \"template\": \"" + placed + "\" },"
            + " { \"id\": \"after\", \"name\": \"After\", \"components\": [ { \"type\": \"CycleWakeProbe\" } ] } ] }");
        _host.Step(3);

        // One line says what closed the cycle; the object after it woke and runs; frames go on.
        LogEntry only = Assert.Single(_host.Errors);
        Assert.StartsWith(error, only.Message, StringComparison.Ordinal);
        Assert.NotNull(GameObject.Find("Placed"));
        CycleWakeProbe after = GameObject.Find("After")!.GetComponent<CycleWakeProbe>()!;
        Assert.True(after.Woken);
        Assert.Equal(3, after.Updates);
    }

    [Fact]
    public void A_template_that_pools_copies_of_its_own_object_is_refused_at_once_and_its_refused_copies_never_wake()
    {
        Write("Pool", Template("Pool", "{ \"type\": \"CyclePool\", \"fields\": { \"Prefab\": { \"ref\": \"root\" } } }").Split('\n', 2)[1]);
        _host = new TestHost(_data);
        _host.LoadSceneJson("{ \"objects\": [ { \"id\": \"placed\", \"name\": \"Placed\", \"template\": \"Pool\" } ] }");
        _host.Step();

        // The placed copy's first copy asks for copies of itself as it wakes: those are refused (made
        // switched off, not woken), and so is every later copy, under one line for the template.
        CyclePool placed = GameObject.Find("Placed")!.GetComponent<CyclePool>()!;
        GameObject first = placed.Made[0];
        Assert.True(first.ActiveSelf);
        GameObject[] refused = [.. placed.Made.Skip(1), .. first.GetComponent<CyclePool>()!.Made];
        Assert.Equal((2 * CyclePool.Count) - 1, refused.Length);
        Assert.All(refused, static copy => Assert.True(!copy.ActiveSelf && copy.GetComponent<CyclePool>()!.Made.Count == 0));
        Assert.Equal(1 + (2 * CyclePool.Count), _host.Runtime.AllObjects.Count(static o => !o.IsDestroyed));
        LogEntry only = Assert.Single(_host.Errors);
        Assert.StartsWith("Instantiate: 'Pool' is asked for again while its own copy is being made", only.Message, StringComparison.Ordinal);

        // Switched on later (as a pool hands one out), a refused copy still neither wakes nor takes messages;
        // a copy asked for later, outside any wake, is refused too.
        refused[0].SetActive(true);
        refused[0].SendMessage("Awake");
        GameObject later = EngineObject.Instantiate(first);
        _host.Step(2);
        Assert.Empty(refused[0].GetComponent<CyclePool>()!.Made);
        Assert.True(!later.ActiveSelf && later.GetComponent<CyclePool>()!.Made.Count == 0);
        Assert.Equal(2 + (2 * CyclePool.Count), _host.Runtime.AllObjects.Count(static o => !o.IsDestroyed));
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void A_long_chain_of_templates_that_refer_to_and_copy_the_next_loads_whole()
    {
        // Each template refers to the next and copies it as it wakes: resource reads and copies nest Depth deep.
        const int Depth = 60;
        for (int i = 0; i < Depth; i++)
        {
            string next = "Chain/" + (i + 1).ToString(CultureInfo.InvariantCulture);
            string[] file = Template("Chain/" + i.ToString(CultureInfo.InvariantCulture), i + 1 < Depth ? Holder(next) + ", " + Copier(next) : "{ \"type\": \"CycleWakeProbe\" }").Split('\n', 2);
            Write(file[0], file[1]);
        }

        _host = new TestHost(_data);
        _host.LoadSceneJson("{ \"objects\": [ { \"id\": \"head\", \"template\": \"Chain/0\" } ] }");
        _host.Step();

        Assert.Empty(_host.Errors);
        List<GameObject> live = _host.Runtime.AllObjects.Where(static o => !o.IsDestroyed && o.ActiveInHierarchy).ToList();
        Assert.Equal(Enumerable.Range(0, Depth), live.Select(static o => int.Parse(o.Name, CultureInfo.InvariantCulture)).Order());
        Assert.True(live.Single(static o => o.Name == (Depth - 1).ToString(CultureInfo.InvariantCulture)).GetComponent<CycleWakeProbe>()!.Woken);

        // The references point at the next template, fully read.
        var asset = _host.Runtime.Resources.Load<GameObject>("Chain/0")!;
        GameObject? link = asset;
        int hops = 0;
        while (link?.GetComponent<CycleHolder>() is { } holder)
        {
            link = holder.Other;
            hops++;
        }

        Assert.Equal(Depth - 1, hops);
        Assert.Equal((Depth - 1).ToString(CultureInfo.InvariantCulture), link!.Name);
    }

    [Fact]
    public void Resources_read_inside_one_another_past_the_limit_are_one_error_and_the_rest_still_loads()
    {
        // Each template refers to the next, one more than the limit allows.
        int count = ResourceRegistry.MaxLoadDepth + 1;
        for (int i = 0; i < count; i++)
        {
            string name = "Chain/" + i.ToString(CultureInfo.InvariantCulture);
            string[] file = Template(name, i + 1 < count ? Holder("Chain/" + (i + 1).ToString(CultureInfo.InvariantCulture)) : string.Empty).Split('\n', 2);
            Write(file[0], file[1]);
        }

        _host = new TestHost(_data);
        _host.LoadSceneJson("{ \"objects\": [ { \"id\": \"head\", \"name\": \"Head\", \"template\": \"Chain/0\" } ] }");

        string last = (count - 2).ToString(CultureInfo.InvariantCulture);
        LogEntry only = Assert.Single(_host.Errors);
        Assert.Equal(
            "resources/Chain/" + last + ".json: object '" + last + "', component 'CycleHolder', field 'Other': 'Chain/" + (count - 1).ToString(CultureInfo.InvariantCulture)
                + "' would nest resources deeper than " + ResourceRegistry.MaxLoadDepth.ToString(CultureInfo.InvariantCulture) + " (from 'Chain/0')",
            only.Message);
        Assert.NotNull(GameObject.Find("Head"));

        // Read on its own, the last one loads.
        Assert.NotNull(_host.Runtime.Resources.Load<GameObject>("Chain/" + (count - 1).ToString(CultureInfo.InvariantCulture)));
        Assert.Single(_host.Errors);
    }

    private static string Template(string path, string components)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        return path + "\n{ \"objects\": [ { \"id\": \"root\", \"name\": \"" + name + "\", \"components\": [ " + components + " ] } ] }";
    }

    private static string Holder(string target) => "{ \"type\": \"CycleHolder\", \"fields\": { \"Other\": { \"resource\": \"" + target + "\" } } }";

    private static string Copier(string target) => "{ \"type\": \"CycleCopier\", \"fields\": { \"Template\": \"" + target + "\" } }";

    private void Write(string path, string json)
    {
        string file = Path.Combine(_data, "resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}

/// <summary>Refers to another resource.</summary>
public sealed class CycleHolder : Behaviour
{
    public GameObject? Other;
}

/// <summary>Copies a template by path as it wakes.</summary>
public sealed class CycleCopier : Behaviour, IAwake
{
    public string Template = string.Empty;

    public void Awake()
    {
        GameObject? template = Resources.Load<GameObject>(Template);
        if (template is not null)
        {
            Instantiate(template);
        }
    }
}

/// <summary>Fills a pool of copies of its template as it wakes, as the game's effect and arrow pools do.</summary>
public sealed class CyclePool : Behaviour, IAwake
{
    public const int Count = 10;

    public GameObject? Prefab;

    public List<GameObject> Made { get; } = new();

    public void Awake()
    {
        for (int i = 0; i < Count && Prefab is not null; i++)
        {
            Made.Add(Instantiate(Prefab));
        }
    }
}

/// <summary>As it wakes, copies a new object of its own making that carries another of it.</summary>
public sealed class CycleFreshCopier : Behaviour, IAwake
{
    public void Awake()
    {
        // Under a switched-off holder the new one does not wake; its copy, a root, wakes inside Instantiate.
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var fresh = new GameObject("Fresh");
        fresh.Transform.SetParent(holder.Transform, false);
        fresh.AddComponent<CycleFreshCopier>();
        Instantiate(fresh);
    }
}

/// <summary>Tells whether it woke and how many updates it had.</summary>
public sealed class CycleWakeProbe : Behaviour, IAwake, IUpdate
{
    public bool Woken { get; private set; }

    public int Updates { get; private set; }

    public void Awake() => Woken = true;

    public void Update() => Updates++;
}
