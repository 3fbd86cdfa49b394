using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.World.Startup;

/// <summary>The start-up scene with a scripted sign-in service and cloud resolver behind the factories.</summary>
internal sealed class StartupStage : IDisposable
{
    public const string LocalDoc = "{\"VESRSION\":\"local\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health \":1},\"StringPreferences\":{}}";
    public const string CloudDoc = "{\"VESRSION\":\"cloud\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health \":4},\"StringPreferences\":{}}";

    private readonly GameHost _game = new();

    public StartupStage()
    {
        Host.Runtime.Input.Source = Input;
    }

    public TestHost Host => _game.Host;

    public ScriptedInput Input { get; } = new();

    public ScriptedService? Service { get; private set; }

    public ScriptedResolver? Resolver { get; private set; }

    public IReadOnlyList<string> Scenes => Host.Runtime.Scenes.LoadHistory;

    public CloudDataConflictDialog Dialog => Find("CloudConflictDialog").GetComponent<CloudDataConflictDialog>()!;

    public GameLoaderScene Loader => Find("GameLoader").GetComponent<GameLoaderScene>()!;

    /// <summary>A signed-in player: the service answers <paramref name="answer"/> (null: never).</summary>
    public StartupStage SignIn(bool? answer)
    {
        var service = new ScriptedService(answer);
        Service = service;
        RemoteServiceAbstractfactory.Override = () => service;
        return this;
    }

    /// <summary>A cloud back end holding <paramref name="cloud"/>.</summary>
    public StartupStage Cloud(string? cloud)
    {
        var resolver = new ScriptedResolver(cloud);
        Resolver = resolver;
        CloudDataResloverAbstractFactory.Override = () => resolver;
        return this;
    }

    public StartupStage Load()
    {
        Host.LoadScene("Startup");
        return this;
    }

    /// <summary>The start-up scene without some of its objects (by id).</summary>
    public StartupStage LoadWithout(params string[] ids)
    {
        string file = Path.Combine(TestHost.FindDataFolder()!, "scenes", "Startup.json");
        JsonNode root = JsonNode.Parse(File.ReadAllText(file))!;
        JsonArray objects = root["objects"]!.AsArray();
        foreach (JsonNode? o in objects.ToList())
        {
            if (ids.Contains((string?)o!["id"]))
            {
                objects.Remove(o);
            }
        }

        Host.LoadSceneJson(root.ToJsonString(), "StartupWithout");
        return this;
    }

    /// <summary>Steps until the main menu is asked for; the frame count at which it loaded, or -1.</summary>
    public int StepToMainMenu(int limit = 300)
    {
        for (int i = 0; i < limit; i++)
        {
            Host.Step();
            if (Scenes[^1] == "MainMenu")
            {
                return Time.FrameCount;
            }
        }

        return -1;
    }

    // The facade makes its service when the loader initialises it.
    public bool AchievementsInitialised() => Achievements.Service is not null;

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public void Dispose() => _game.Dispose();

    /// <summary>A sign-in that answers at once, or never.</summary>
    internal sealed class ScriptedService(bool? answer) : IRemoteService
    {
        public int Connects { get; private set; }

        public void Connect(Action<bool> callback)
        {
            Connects++;
            if (answer is { } a)
            {
                callback(a);
            }
        }

        public void Disconnect()
        {
        }
    }

    /// <summary>A resolver whose cloud holds a fixed document.</summary>
    internal sealed class ScriptedResolver(string? cloud) : CloudDataReslover
    {
        protected override string? GetDataFromCloud() => cloud;
    }
}
