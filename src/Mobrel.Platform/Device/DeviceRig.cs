using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Device;

/// <summary>
/// The phone held in the room: where it is and where it looks (yaw about the vertical, pitch > 0 looking down,
/// never rolled), and how fast it moved in the last frame.
/// </summary>
public sealed class DeviceRig
{
    public Vector3 Position { get; private set; }

    /// <summary>Turn about the vertical in degrees (0 looks along +Z; positive turns towards +X, to the left).</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees below the horizon (negative looks up), limited to ±85.</summary>
    public float Pitch { get; private set; }

    public Quaternion Rotation => MathUtil.Euler(Pitch, Yaw, 0);

    public Pose Pose => new(Position, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Speed of the last frame's move in metres a second.</summary>
    public float LinearSpeed { get; private set; }

    /// <summary>Speed of the last frame's turn in degrees a second.</summary>
    public float AngularSpeed { get; private set; }

    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool hasLast;

    /// <summary>
    /// Puts the device somewhere (kept inside the room) as a cut: the jump does not count as motion, so it cannot
    /// upset tracking the way a fast move does.
    /// </summary>
    public void Set(Vector3 position, float yaw, float pitch)
    {
        Apply(position, yaw, pitch);
        hasLast = false;
    }

    /// <summary>Moves the device to a pose as a real move: its speed counts (a fast one is excessive motion).</summary>
    public void MoveTo(Vector3 position, float yaw, float pitch) => Apply(position, yaw, pitch);

    private void Apply(Vector3 position, float yaw, float pitch)
    {
        Position = RoomLayout.ClampInside(position);
        Yaw = MathUtil.Wrap360(yaw);
        Pitch = Math.Clamp(pitch, -85f, 85f);
    }

    /// <summary>Points the device from <paramref name="position"/> at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 position, Vector3 target)
    {
        var d = target - position;
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;
        Set(position, yaw, pitch);
    }

    /// <summary>Moves in the device's own horizontal frame: x to its right, y up, z ahead.</summary>
    public void MoveLocal(Vector3 local)
    {
        float yawRad = Yaw * MathUtil.Deg2Rad;
        var ahead = new Vector3(MathF.Sin(yawRad), 0, MathF.Cos(yawRad));
        // ahead × up: a camera facing +Z sees −X on its right.
        var right = new Vector3(-ahead.Z, 0, ahead.X);
        MoveTo(Position + right * local.X + Vector3.UnitY * local.Y + ahead * local.Z, Yaw, Pitch);
    }

    /// <summary>Turns right by <paramref name="right"/> degrees and looks down by <paramref name="down"/> degrees.</summary>
    public void Turn(float right, float down) => MoveTo(Position, Yaw - right, Pitch + down);

    /// <summary>Measures the motion since the previous call; called once a frame after all moves of the frame.</summary>
    public void EndFrame(float deltaSeconds)
    {
        if (hasLast && deltaSeconds > 1e-5f)
        {
            LinearSpeed = Vector3.Distance(Position, lastPosition) / deltaSeconds;
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Rotation, lastRotation)));
            AngularSpeed = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg / deltaSeconds;
        }
        else
        {
            LinearSpeed = 0;
            AngularSpeed = 0;
        }
        lastPosition = Position;
        lastRotation = Rotation;
        hasLast = true;
    }
}
