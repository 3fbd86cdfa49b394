using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.ObjectModel;
using Engine;

namespace Talvane;

/// <summary>
/// Watches the engine's joystick list every two seconds and keeps whether a pad is connected and
/// its name; on every change it picks the pad's button map and keeps the screen awake while a pad
/// is connected. The first copy to wake is kept; a later one removes its whole object.
/// </summary>
public sealed class Gamepad : Behaviour, IAwake, IStart, IOnDestroy
{
    private const float PollInterval = 2f;

    // A phone's fingerprint reader and a desktop keyboard show up as joysticks; neither is a pad.
    private static readonly string[] s_blacklist = ["uinput-fpc", "AT Translated Set 2 keyboard"];

    /// <summary>Editor value; not read, the poll period is fixed at two seconds.</summary>
    public float m_CheckInterval = PollInterval;

    private bool m_IsConnected;
    private string? m_GpadName;
    private bool _removed;

    /// <summary>Joystick names that are never pads.</summary>
    public static IReadOnlyList<string> GAMEPAD_BLACKLIST { get; } = new ReadOnlyCollection<string>(s_blacklist);

    /// <summary>The kept copy; none before one wakes.</summary>
    public static Gamepad? Instance { get; private set; }

    /// <summary>A copy exists and its last poll saw a pad.</summary>
    public static bool IsConnected => IsAlive(Instance) && Instance.m_IsConnected;

    public void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            _removed = true;
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    public void Start()
    {
        if (!_removed)
        {
            StartCoroutine(PollJoysticks(new WaitForSeconds(PollInterval)));
        }
    }

    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A joystick that is not blacklisted is there right now (not waiting for the poll).</summary>
    public static bool IsGamepadConnected() => GetAvailJoyStick() is not null;

    /// <summary>The first joystick name, in the engine's order, that is not blacklisted (an empty name counts); none when there is none.</summary>
    public static string? GetAvailJoyStick()
    {
        string[] names = Engine.Input.GetJoystickNames();
        for (int i = 0; i < names.Length; i++)
        {
            if (!IsBlacklisted(names[i]))
            {
                return names[i];
            }
        }

        return null;
    }

    /// <summary>The same as <see cref="IsConnected"/>.</summary>
    public static bool IsGamepadConnectedCached() => IsConnected;

    /// <summary>The name the last poll saw (none when it saw no pad); empty text when no copy exists.</summary>
    public static string? GamepadNameCached() => IsAlive(Instance) ? Instance.m_GpadName : string.Empty;

    /// <summary>The polled name when it is not empty, else the first pad there right now.</summary>
    public static string? CurrentJoystickName()
    {
        string? polled = GamepadNameCached();
        return string.IsNullOrEmpty(polled) ? GetAvailJoyStick() : polled;
    }

    /// <summary>The current pad is an NVIDIA controller.</summary>
    public static bool IsNvidiaController()
    {
        string? name = CurrentJoystickName();
        return name is not null
            && (name.StartsWith("NVIDIA Corporation NVIDIA Controller", StringComparison.Ordinal)
                || name.Contains("nvidia_Corporation nvidia_joypad", StringComparison.Ordinal));
    }

    /// <summary>The current pad is an Android TV pad.</summary>
    public static bool IsAndroidTVController()
    {
        string? name = CurrentJoystickName();
        return name is not null
            && (name.Contains("ASUS Gamepad", StringComparison.Ordinal) || name.Contains("Gamepad", StringComparison.Ordinal));
    }

    /// <summary>The current pad is a MOGA Pro in either mode.</summary>
    public static bool IsMogaProController()
    {
        string? name = CurrentJoystickName();
        return name is not null
            && (name.Contains("MOGA Pro Controller", StringComparison.Ordinal)
                || name.Contains("Moga Pro", StringComparison.Ordinal)
                || name.Contains("Moga Pro HID", StringComparison.Ordinal));
    }

    /// <summary>Always false: no such pads on this platform.</summary>
    public static bool IsAppleExtendedGamepad() => false;

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => Instance = null;

    private static bool IsBlacklisted(string name)
    {
        for (int i = 0; i < s_blacklist.Length; i++)
        {
            if (string.Equals(name, s_blacklist[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static void OnGamepadChanged(bool connected, string? name)
    {
        // On disconnection the old map stays: a pad that drops out for a moment keeps its buttons.
        if (connected)
        {
            GamepadConfig.SetActiveConfig(name);
        }

        Screen.SleepTimeout = connected ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
        Log.Info("Gamepad conected: " + (connected ? "True" : "False") + ", name: " + name);
    }

    private IEnumerator PollJoysticks(WaitForSeconds wait)
    {
        while (true)
        {
            Poll();
            yield return wait;
        }
    }

    private void Poll()
    {
        string? name = GetAvailJoyStick();
        if ((name is not null) != m_IsConnected || !string.Equals(name, m_GpadName, StringComparison.Ordinal))
        {
            m_IsConnected = name is not null;
            m_GpadName = name;
            OnGamepadChanged(m_IsConnected, name);
        }
    }
}
