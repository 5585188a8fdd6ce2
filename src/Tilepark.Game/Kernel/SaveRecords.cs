using System.Numerics;

namespace Tilepark.Game.Kernel;

/// <summary>A position saved as float texts.</summary>
[Serializable]
public sealed class SVector3
{
    public string x = "0";
    public string y = "0";
    public string z = "0";

    public SVector3()
    {
    }

    public SVector3(Vector3 v)
    {
        x = Texts.FloatText(v.X);
        y = Texts.FloatText(v.Y);
        z = Texts.FloatText(v.Z);
    }

    public static Vector3 ToVector3(SVector3 sv) =>
        new(Texts.ParseFloat(sv.x), Texts.ParseFloat(sv.y), Texts.ParseFloat(sv.z));
}

/// <summary>A rotation saved as float texts.</summary>
[Serializable]
public sealed class SQuaternion
{
    public string x = "0";
    public string y = "0";
    public string z = "0";
    public string w = "1";

    public SQuaternion()
    {
    }

    public SQuaternion(Quaternion q)
    {
        x = Texts.FloatText(q.X);
        y = Texts.FloatText(q.Y);
        z = Texts.FloatText(q.Z);
        w = Texts.FloatText(q.W);
    }

    public static Quaternion ToQuaternion(SQuaternion sq)
    {
        var q = new Quaternion(Texts.ParseFloat(sq.x), Texts.ParseFloat(sq.y), Texts.ParseFloat(sq.z), Texts.ParseFloat(sq.w, 1f));
        // A hand-edited or damaged record must not turn the building into a degenerate shape.
        return q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
