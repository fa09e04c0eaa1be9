using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Session;

/// <summary>
/// Where every body of a game stood, once a second: for each second, one fingerprint per body (FNV-1a over the bits
/// of its position and rotation, bodies in the order they were made) and the body's name. Two runs of one seed from
/// one saved state record the same thing exactly; <see cref="FirstDifference"/> says where two records part.
/// </summary>
public sealed class PoseRecord
{
    private readonly List<uint[]> seconds = new();
    private readonly List<string[]> names = new();

    /// <summary>Seconds recorded so far.</summary>
    public int Count => seconds.Count;

    /// <summary>The fingerprint of every body together at second <paramref name="index"/> (0 is the end of the first second).</summary>
    public uint SecondHash(int index)
    {
        uint h = Fnv.Start;
        foreach (uint b in seconds[index]) h = Fnv.Add(h, b);
        return h;
    }

    /// <summary>Every second's fingerprint, in order.</summary>
    public IEnumerable<uint> SecondHashes => Enumerable.Range(0, Count).Select(SecondHash);

    /// <summary>The second's fingerprints as hexadecimal words, space-separated (what the headless run prints).</summary>
    public string Describe() => string.Join(' ', SecondHashes.Select(h => h.ToString("x8", CultureInfo.InvariantCulture)));

    /// <summary>The fingerprint of each body at second <paramref name="index"/>, in the order the bodies were made.</summary>
    public IReadOnlyList<uint> BodyHashes(int index) => seconds[index];

    /// <summary>The name (with its parents' path) of each body at second <paramref name="index"/>.</summary>
    public IReadOnlyList<string> BodyNames(int index) => names[index];

    /// <summary>Appends a second read back from a recording.</summary>
    public void Add(uint[] bodyHashes, string[] bodyNames)
    {
        if (bodyHashes.Length != bodyNames.Length) throw new ArgumentException("one name for each body's fingerprint");
        seconds.Add(bodyHashes);
        names.Add(bodyNames);
    }

    /// <summary>
    /// Null when second <paramref name="index"/> of both records agrees; else where it parts (the second, and the
    /// first body that differs, by name, or the count of bodies).
    /// </summary>
    public static string? DifferenceAt(PoseRecord expected, PoseRecord actual, int index)
    {
        var a = expected.seconds[index];
        var b = actual.seconds[index];
        if (a.Length != b.Length) return $"second {index + 1}: {a.Length} bodies expected, {b.Length} found";
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i] || expected.names[index][i] != actual.names[index][i])
                return $"second {index + 1}: body {i} '{expected.names[index][i]}' expected {a[i]:x8}, found '{actual.names[index][i]}' {b[i]:x8}";
        }
        return null;
    }

    /// <summary>Takes the poses of the current game's bodies now, as the next second.</summary>
    public void Take()
    {
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        var hashes = new uint[bodies.Count];
        var bodyNames = new string[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            hashes[i] = BodyHash(bodies[i]);
            bodyNames[i] = NameOf(bodies[i]);
        }
        seconds.Add(hashes);
        names.Add(bodyNames);
    }

    /// <summary>
    /// Null when both records hold the same seconds; else the first second that differs and the first body in it
    /// (by name, with the path of its parents), or the count of bodies when they differ.
    /// </summary>
    public static string? FirstDifference(PoseRecord expected, PoseRecord actual)
    {
        int n = Math.Min(expected.Count, actual.Count);
        for (int s = 0; s < n; s++)
        {
            if (DifferenceAt(expected, actual, s) is { } difference) return difference;
        }
        return expected.Count == actual.Count ? null : $"{expected.Count} seconds expected, {actual.Count} recorded";
    }

    // the body's pose, bit for bit
    private static uint BodyHash(Rigidbody rb)
    {
        var p = rb.position;
        var q = rb.rotation;
        uint h = Fnv.Start;
        h = Fnv.Add(h, p.X); h = Fnv.Add(h, p.Y); h = Fnv.Add(h, p.Z);
        h = Fnv.Add(h, q.X); h = Fnv.Add(h, q.Y); h = Fnv.Add(h, q.Z); h = Fnv.Add(h, q.W);
        return h;
    }

    private static string NameOf(Rigidbody rb)
    {
        var t = rb.transform;
        string path = t.gameObject.name;
        for (var p = t.parent; p != null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }

    private static class Fnv
    {
        public const uint Start = 2166136261;

        public static uint Add(uint h, float f) => Add(h, BitConverter.SingleToUInt32Bits(f));

        public static uint Add(uint h, uint bits)
        {
            for (int i = 0; i < 4; i++, bits >>= 8) h = (h ^ (bits & 0xFF)) * 16777619;
            return h;
        }
    }
}
