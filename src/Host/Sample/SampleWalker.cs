using Engine;

namespace Talvane.Host.Sample;

/// <summary>Walks its character controller straight ahead on the ground of the sample scene.</summary>
public sealed class SampleWalker : Behaviour, IUpdate
{
    public float Speed = 2f;

    private CharacterController? _controller;
    private float _fall;

    public void Update()
    {
        _controller ??= GetComponent<CharacterController>();
        if (_controller is null)
        {
            return;
        }

        // Gravity builds while in the air and resets on the ground.
        _fall = _controller.IsGrounded ? 0f : _fall + (9f * Time.DeltaTime);
        Vector3 move = (Transform.Forward * (Speed * Time.DeltaTime)) + (Vector3.Down * ((_fall + 1f) * Time.DeltaTime));
        _controller.Move(move);
    }
}
