using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Talvane;

namespace Benchmarks;

/// <summary>
/// One AI update of an agent that is hit, posts an agent action and sees it finish: blackboard,
/// pools, world state and memory. Reported per agent update. The fighting variant runs level01 with
/// ten enemies and the player through their state machines (<see cref="LevelFight"/>), reported per
/// engine frame.
/// </summary>
[MemoryDiagnoser]
public class AgentUpdateBenchmark
{
    private const int Agents = 100;
    private readonly Agent[] _agents = new Agent[Agents];
    private Runtime _runtime = null!;
    private Agent _attacker = null!;
    private string _folder = string.Empty;
    private LevelFight _fight = null!;

    [GlobalSetup(Target = nameof(UpdateAll))]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "agent-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Agent" + i);
            go.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            go.AddComponent<CharacterController>();
            _agents[i] = go.AddComponent<Agent>();
        }

        var attacker = new GameObject("Attacker");
        attacker.AddComponent<CharacterController>();
        _attacker = attacker.AddComponent<Agent>();
        _runtime.Step();

        // Warm-up: pools, lists and the memory reach their steady size.
        for (int i = 0; i < 200; i++)
        {
            UpdateAll();
        }
    }

    [GlobalSetup(Target = nameof(FightFrame))]
    public void SetupFight()
    {
        _folder = Path.Combine(Path.GetTempPath(), "agent-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        _fight = LevelFight.Start(_runtime);

        // Warm-up: pools and lists have grown to the fight's peak.
        for (int i = 0; i < LevelFight.WarmUpFrames; i++)
        {
            FightFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Benchmark(OperationsPerInvoke = Agents)]
    public void UpdateAll()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            Agent agent = _agents[i];
            agent.ReceiveImpuls(_attacker, Vector3.Forward);
            AgentAction? action = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO);
            if (action is not null)
            {
                agent.BlackBoard.ActionAdd(action);
                action.SetSuccess();
            }

            agent.BlackBoard.UpdateCombatSetting();
            agent.UpdateAgent();
            agent.UpdateAgent();
        }
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void FightFrame() => _fight.Frame();
}
