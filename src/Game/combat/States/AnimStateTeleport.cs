using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The player carried by a teleport volume: after the volume's delay the screen fades out (when the
/// action asks for it), the character jumps to the destination with the camera keeping its offset,
/// and the screen fades in. A routine on the character's agent drives the state.
/// </summary>
public sealed class AnimStateTeleport : AnimState
{
    /// <summary>The teleport being executed.</summary>
    public AgentActionTeleport? Action;

    // Counts activations: a routine of an earlier activation must not release a later one.
    private int _run;

    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateTeleport(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionTeleport;
        BlackBoard.MotionType = E_MotionType.None;
        BlackBoard.MoveDir = Vector3.Zero;
        BlackBoard.Speed = 0f;
        CrossFade(AnimSet?.GetIdleAnim(BlackBoard.WeaponSelected, BlackBoard.WeaponState), 0.2f);
        _run++;
        if (Action?.Teleport is not { Destination: not null } volume)
        {
            Log.Warning(nameof(AnimStateTeleport) + " on " + Owner.Name + ": " + (Action?.Teleport is { } v ? "the teleport '" + v.Name + "' has no Destination" : "no teleport volume") + "; nothing moves", Owner);
            Action?.SetFailed();
            Action = null;
            Release();
            return;
        }

        Owner.RunCoroutine(Run(volume, Action.FadeGui, _run));
    }

    private IEnumerator Run(Teleport volume, bool fadeGui, int run)
    {
        yield return WaitForSeconds.Of(volume.TeleportDelay);

        // The camera keeps its place behind the character, turning with the destination.
        Vector3 offset = Vector3.Zero;
        if (Owner.IsPlayer && Camera.Main is { } camera)
        {
            offset = Quaternion.Inverse(Transform.Rotation) * (camera.Transform.Position - Transform.Position);
        }

        if (volume.Sound is not null)
        {
            Owner.SoundPlay(volume.Sound);
        }

        if (fadeGui)
        {
            GuiManager.Instance?.FadeOut(volume.FadeOUtTime);
        }

        yield return WaitForSeconds.Of(volume.FadeOUtTime + 0.1f);
        if (volume.Destination is { } destination)
        {
            Owner.Teleport(destination);
            if (Owner.IsPlayer)
            {
                Vector3 position = Transform.Position;
                CameraBehaviour.Instance?.Activate(position + (Transform.Rotation * offset), position);
            }
        }

        if (fadeGui)
        {
            GuiManager.Instance?.FadeIn(volume.FadeInTime);
        }

        if (run == _run)
        {
            Release();
        }
    }
}
