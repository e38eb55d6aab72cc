/*
 * Measures control values, converts them to typed results and runs them through the processors
 * that a binding or action names in its text. Processor.From turns the parsed names and parameters
 * into an array of small immutable structs, so text is matched only there. The static Apply then
 * passes a value through that array, each step receiving the previous step's output. ValueMath
 * stands apart from this chain: it holds no state and only interprets the four floats by kind or
 * by requested type.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternvale.Engine.Input;

/// <summary>Values travel as four floats plus a kind, so reading them never boxes.</summary>
internal static class ValueMath
{
    /// <summary>
    /// The sign of a button or axis is lost here, and components outside the kind are ignored. A
    /// kind not listed measures 0.
    /// </summary>
    public static float Magnitude(in Vector4 v, ControlValueKind kind) => kind switch
    {
        ControlValueKind.Button or ControlValueKind.Axis => MathF.Abs(v.X),
        ControlValueKind.Vector2 => MathF.Sqrt(v.X * v.X + v.Y * v.Y),
        ControlValueKind.Vector3 => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z),
        ControlValueKind.Quaternion => v.Length(),
        _ => 0f,
    };

    /// <summary>Reads the value as <typeparamref name="T"/>: float, double, Vector2, Vector3, Vector4 or Quaternion.</summary>
    public static T To<T>(in Vector4 v) where T : struct
    {
        // Unsafe.As reinterprets the local's bits without converting them, which is valid only
        // because the typeof test proves T is that local's exact type. Keep the two identical in
        // any new branch.
        if (typeof(T) == typeof(float)) { float f = v.X; return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(Vector2)) { var x = new Vector2(v.X, v.Y); return Unsafe.As<Vector2, T>(ref x); }
        if (typeof(T) == typeof(Vector3)) { var x = new Vector3(v.X, v.Y, v.Z); return Unsafe.As<Vector3, T>(ref x); }
        if (typeof(T) == typeof(Vector4)) { var x = v; return Unsafe.As<Vector4, T>(ref x); }
        if (typeof(T) == typeof(Quaternion)) { var x = new Quaternion(v.X, v.Y, v.Z, v.W); return Unsafe.As<Quaternion, T>(ref x); }
        // X is widened into a real double first; reinterpreting the float's four bytes as eight
        // would read past it.
        if (typeof(T) == typeof(double)) { double d = v.X; return Unsafe.As<double, T>(ref d); }
        throw new NotSupportedException(
            $"Action values read as float, double, Vector2, Vector3, Vector4 or Quaternion, not {typeof(T).Name}.");
    }

    /// <summary>
    /// Matching ignores case, and unrecognised text falls back to Button.
    /// </summary>
    public static ControlValueKind KindFromExpected(string expected) => expected.ToLowerInvariant() switch
    {
        "vector2" or "stick" or "dpad" or "delta" => ControlValueKind.Vector2,
        "vector3" => ControlValueKind.Vector3,
        "quaternion" => ControlValueKind.Quaternion,
        "axis" or "analog" => ControlValueKind.Axis,
        _ => ControlValueKind.Button,
    };
}

/// <summary>A value processor of a binding or action, resolved once from its text.</summary>
internal readonly struct Processor
{
    /// <summary>
    /// None must stay the zero value: From gets it from default for an unknown name and uses it to
    /// drop the entry.
    /// </summary>
    private enum Op { None, Invert, InvertVector2, Scale, ScaleVector2, Clamp, NormalizeVector2, AxisDeadzone, StickDeadzone }

    private readonly Op _op;
    /// <summary>
    /// Their meaning depends on the operation: flip flags, scale factors, or lower and upper
    /// limits.
    /// </summary>
    private readonly float _a, _b;

    private Processor(Op op, float a, float b)
    {
        _op = op;
        _a = a;
        _b = b;
    }

    /// <summary>Processors this system does not know are dropped: the value passes unchanged.</summary>
    public static Processor[] From(NameAndParameters[] list)
    {
        var result = new List<Processor>();
        foreach (var p in list)
        {
            var op = p.Name.ToLowerInvariant() switch
            {
                "invert" => new Processor(Op.Invert, 0, 0),
                "invertvector2" => new Processor(Op.InvertVector2, p.Get("invertX", 1), p.Get("invertY", 1)),
                "scale" => new Processor(Op.Scale, p.Get("factor", 1), 0),
                "scalevector2" => new Processor(Op.ScaleVector2, p.Get("x", 1), p.Get("y", 1)),
                "clamp" => new Processor(Op.Clamp, p.Get("min", 0), p.Get("max", 0)),
                "normalizevector2" => new Processor(Op.NormalizeVector2, 0, 0),
                "axisdeadzone" => new Processor(Op.AxisDeadzone, p.Get("min", StickDeadzone.Default.Min), p.Get("max", StickDeadzone.Default.Max)),
                "stickdeadzone" => new Processor(Op.StickDeadzone, p.Get("min", StickDeadzone.Default.Min), p.Get("max", StickDeadzone.Default.Max)),
                _ => default,
            };
            if (op._op != Op.None) result.Add(op);
        }
        return result.Count == 0 ? Array.Empty<Processor>() : result.ToArray();
    }

    public static Vector4 Apply(Processor[] list, Vector4 v)
    {
        // List order matters: 0.8 scaled by 2 then clamped to 0..1 gives 1, while clamping first
        // gives 1.6.
        for (int i = 0; i < list.Length; i++) v = list[i].Apply(v);
        return v;
    }

    private Vector4 Apply(Vector4 v)
    {
        switch (_op)
        {
            case Op.Invert: return -v;
            case Op.InvertVector2:
                if (_a != 0) v.X = -v.X;
                if (_b != 0) v.Y = -v.Y;
                return v;
            case Op.Scale: return v * _a;
            case Op.ScaleVector2: v.X *= _a; v.Y *= _b; return v;
            // Math.Clamp throws when its minimum exceeds its maximum, so the limits are put in
            // order first.
            case Op.Clamp: v.X = Math.Clamp(v.X, Math.Min(_a, _b), Math.Max(_a, _b)); return v;
            case Op.NormalizeVector2:
            {
                float len = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
                // A zero vector stays zero, since dividing by its length would give NaN.
                if (len > 0) { v.X /= len; v.Y /= len; }
                return v;
            }
            case Op.AxisDeadzone:
            {
                float a = MathF.Abs(v.X);
                // Rescales the range between the limits to 0..1 and restores the sign: with limits
                // 0.2 and 0.9, -0.55 becomes -(0.35 / 0.7) = -0.5.
                v.X = a < _a ? 0f : MathF.Sign(v.X) * Math.Min((a - _a) / (_b - _a), 1f);
                return v;
            }
            case Op.StickDeadzone:
            {
                var s = new StickDeadzone(_a, _b).Apply(new Vector2(v.X, v.Y));
                return new Vector4(s, v.Z, v.W);
            }
            default: return v;
        }
    }
}
