using System.Numerics;

namespace CoilRush.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the int range's end instead of wrapping round to the other.</summary>
    public static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> − <paramref name="b"/>, held at the int range's end instead of wrapping round to the other.</summary>
    public static int SubtractSaturating(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Most callers are things moving on the floor: that is a turn about up alone, and cheaper.
        if (forward.Y == 0f && up == Vector3.UnitY && (forward.X != 0f || forward.Z != 0f)) return Heading(forward.X, forward.Z);
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right axis will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The turn about +y that points +z along (x, 0, z).</summary>
    private static Quaternion Heading(float x, float z)
    {
        // Half-way between +z and the direction. Facing nearly backwards, len + z cancels out:
        // x² / (len − z) is the same value without the cancelling.
        var len = MathF.Sqrt(x * x + z * z);
        var w = z >= 0f ? len + z : x * x / (len - z);
        if (w == 0f) return new Quaternion(0f, 1f, 0f, 0f); // straight back: half a turn
        var inv = 1f / MathF.Sqrt(x * x + w * w);
        return new Quaternion(0f, x * inv, 0f, w * inv);
    }

    public static Quaternion FromEulerDegrees(Vector3 e) =>
        // Unity order: z, then x, then y.
        Quaternion.Concatenate(
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Deg2Rad), Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Deg2Rad));

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        var yaw = MathF.Atan2(f.X, f.Z);
        var noRoll = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var upNoRoll = Vector3.Transform(Vector3.UnitY, noRoll);
        var rightNoRoll = Vector3.Transform(Vector3.UnitX, noRoll);
        var roll = MathF.Atan2(-Vector3.Dot(up, rightNoRoll), Vector3.Dot(up, upNoRoll));
        return new Vector3(Normalize360(pitch * Rad2Deg), Normalize360(yaw * Rad2Deg), Normalize360(roll * Rad2Deg));
    }

    public static float Normalize360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Unsigned angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
