using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Ragline.Engine.Input;

namespace Ragline.Session;

/// <summary>A replay file that cannot be played: not a replay, cut short, damaged, or made by another build or with other content.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// One recorded run of the game, from its first frame: what it started from (the build, a fingerprint of the
/// content, the seed, the first scene and the whole saved state — level, outfit, weapons, power-ups and the map
/// rotation all live there), every frame's input and length, and where every body stood once a second.
/// <para>
/// A run is a function of exactly these, so playing the inputs back from the same start on the same build and
/// content must reproduce every second's poses bit for bit; <see cref="ReplayPlayback"/> checks that.
/// </para>
/// <para>
/// On disk: a header (<see cref="Magic"/>, the format version, the length and SHA-256 of the body) and a
/// deflated body. Frames are stored run-length encoded: a run of identical frames (same input, same length) is
/// one count and one frame, so a minute of play with the keys is a few kilobytes; the poses take about 20 KB.
/// </para>
/// </summary>
public sealed class Replay
{
    /// <summary>The first bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "RAGLINE REPLAY\n"u8;

    /// <summary>The layout written now; a file of another version is refused by name.</summary>
    public const int FormatVersion = 1;

    /// <summary>Where the game keeps the last match it played, in the data folder.</summary>
    public const string LastMatchFileName = "last-match.replay";

    // a body inflated beyond this is not a replay of a match but an attempt to fill the memory
    private const int MaxBodyBytes = 256 << 20;

    private const int HeaderBytes = 15 + 2 + 4 + 32;

    private readonly List<(byte[] frame, int count)> runs = new();
    private byte[]? lastFrame;

    public required string Build { get; init; }

    public required string ContentHash { get; init; }

    public required int Seed { get; init; }

    /// <summary>The scene the run started in (see <see cref="LaunchOptions.Scenes"/>).</summary>
    public required string Scene { get; init; }

    /// <summary>The one map of every wave, when the run chose one.</summary>
    public int? Map { get; init; }

    public bool DeveloperKeys { get; init; }

    public bool Offline { get; init; }

    /// <summary>The run had a window (the game builds its ad screens only then, so a playback must do the same).</summary>
    public bool Windowed { get; init; }

    /// <summary>The saved state the run started from, key by key (ints, floats and strings).</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> StartingState { get; init; }

    /// <summary>The frame the last match of the run began at (its stickmen spawned); a viewer runs up to it unseen.</summary>
    public int LastMatchStart { get; set; }

    /// <summary>Each whole second's poses (every 60th frame).</summary>
    public PoseRecord Poses { get; } = new();

    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Runs of identical frames (what the file stores).</summary>
    public int RunCount => runs.Count;

    /// <summary>This build of the game: its version and the identity of the game and engine assemblies (the same sources give the same build).</summary>
    public static string CurrentBuild
    {
        get
        {
            var game = typeof(Replay).Assembly;
            var engine = typeof(InputFrame).Assembly;
            string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            return $"{version} {game.ManifestModule.ModuleVersionId.ToString("N")[..12]}-{engine.ManifestModule.ModuleVersionId.ToString("N")[..12]}";
        }
    }

    /// <summary>
    /// A fingerprint of everything the game reads from <paramref name="contentFolder"/> (the catalogue, the maps and
    /// the service settings): SHA-256 over each .json file's path below the folder and its bytes, in path order.
    /// </summary>
    public static string ContentHashOf(string contentFolder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => (path: Path.GetRelativePath(contentFolder, f).Replace('\\', '/'), full: f))
            .OrderBy(f => f.path, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var (path, full) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(path + "\n"));
            byte[] bytes = File.ReadAllBytes(full);
            BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            sha.AppendData(length);
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    // ------------------------------------------------------------------ frames

    /// <summary>Appends one frame: its real length and the input the host gave it.</summary>
    public void AddFrame(float frameTime, InputFrame input)
    {
        byte[] encoded = EncodeFrame(frameTime, input);
        if (lastFrame != null && encoded.AsSpan().SequenceEqual(lastFrame) && runs[^1].count < int.MaxValue)
            runs[^1] = (runs[^1].frame, runs[^1].count + 1);
        else
            runs.Add((encoded, 1));
        lastFrame = encoded;
        FrameCount++;
    }

    /// <summary>Every frame in order, as its length and a fresh input frame (the same object is reused across a run of identical frames).</summary>
    public IEnumerable<(float frameTime, InputFrame input)> Frames()
    {
        foreach (var (frame, count) in runs)
        {
            var decoded = DecodeFrame(frame);
            for (int i = 0; i < count; i++) yield return decoded;
        }
    }

    /// <summary>Sets <paramref name="frame"/> of the input to a copy with <paramref name="change"/> applied (tests flip one input this way).</summary>
    public void ChangeFrame(int frame, Action<InputFrame> change)
    {
        if (frame < 0 || frame >= FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        var all = Frames().Select(f => EncodeFrame(f.frameTime, f.input)).ToList();
        var (time, input) = DecodeFrame(all[frame]);
        change(input);
        all[frame] = EncodeFrame(time, input);
        runs.Clear();
        lastFrame = null;
        FrameCount = 0;
        foreach (var f in all)
        {
            var (t, i) = DecodeFrame(f);
            AddFrame(t, i);
        }
    }

    private static byte[] EncodeFrame(float frameTime, InputFrame input)
    {
        using var ms = new MemoryStream(32);
        using var w = new BinaryWriter(ms);
        w.Write(frameTime);
        w.Write(input.MousePosition.X);
        w.Write(input.MousePosition.Y);
        var keys = input.KeysDown.OrderBy(k => k).ToArray();
        w.Write7BitEncodedInt(keys.Length);
        foreach (var k in keys) w.Write((byte)k);
        w.Write7BitEncodedInt(input.KeysPressedThisFrame.Count);
        foreach (var k in input.KeysPressedThisFrame) w.Write((byte)k);
        int buttons = 0;
        for (int i = 0; i < 3; i++)
        {
            if (input.MouseDown[i]) buttons |= 1 << i;
            if (input.MouseClicked[i]) buttons |= 8 << i;
        }
        if (input.PadConnected) buttons |= 64;
        w.Write((byte)buttons);
        w.Write(input.MouseWheel);
        w.Write7BitEncodedInt(input.Touches.Count);
        foreach (var t in input.Touches)
        {
            w.Write(t.id);
            w.Write(t.position.X);
            w.Write(t.position.Y);
        }
        int pad = 0;
        foreach (var b in input.PadDown) pad |= 1 << (int)b;
        w.Write((ushort)pad);
        bool axes = input.PadAxes.Any(a => a != 0f);
        w.Write(axes);
        if (axes)
        {
            foreach (float a in input.PadAxes) w.Write(a);
        }
        w.Flush();
        return ms.ToArray();
    }

    private static (float frameTime, InputFrame input) DecodeFrame(byte[] bytes)
    {
        var r = new BinaryReader(new MemoryStream(bytes));
        var f = new InputFrame();
        float frameTime = Finite(r.ReadSingle(), "a frame's length");
        if (frameTime < 0f) throw new InvalidDataException("a frame of negative length");
        f.MousePosition = new Vector2(Finite(r.ReadSingle(), "the mouse position"), Finite(r.ReadSingle(), "the mouse position"));
        int keys = Count(r, bytes.Length);
        for (int i = 0; i < keys; i++) f.KeysDown.Add(ReadKey(r));
        int pressed = Count(r, bytes.Length);
        for (int i = 0; i < pressed; i++) f.KeysPressedThisFrame.Add(ReadKey(r));
        int buttons = r.ReadByte();
        for (int i = 0; i < 3; i++)
        {
            f.MouseDown[i] = (buttons & (1 << i)) != 0;
            f.MouseClicked[i] = (buttons & (8 << i)) != 0;
        }
        f.PadConnected = (buttons & 64) != 0;
        f.MouseWheel = Finite(r.ReadSingle(), "the mouse wheel");
        int touches = Count(r, bytes.Length);
        for (int i = 0; i < touches; i++)
            f.Touches.Add(new TouchPoint(r.ReadInt32(), new Vector2(Finite(r.ReadSingle(), "a touch"), Finite(r.ReadSingle(), "a touch"))));
        int pad = r.ReadUInt16();
        foreach (var b in Enum.GetValues<PadButton>())
        {
            if ((pad & (1 << (int)b)) != 0) f.PadDown.Add(b);
        }
        if (r.ReadBoolean())
        {
            for (int i = 0; i < f.PadAxes.Length; i++) f.PadAxes[i] = Math.Clamp(Finite(r.ReadSingle(), "a stick"), -1f, 1f);
        }
        if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("a frame holds more than its input");
        return (frameTime, f);
    }

    private static Key ReadKey(BinaryReader r)
    {
        var k = (Key)r.ReadByte();
        return Enum.IsDefined(k) ? k : throw new InvalidDataException($"an unknown key {(int)k}");
    }

    // ------------------------------------------------------------------ the file

    /// <summary>Writes the replay to <paramref name="path"/> through a temporary file, so an old replay there is replaced whole or not at all.</summary>
    public void Save(string path)
    {
        byte[] body;
        using (var raw = new MemoryStream())
        {
            using (var deflate = new DeflateStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            using (var w = new BinaryWriter(deflate, Encoding.UTF8))
                WriteBody(w);
            body = raw.ToArray();
        }
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(Magic);
            Span<byte> header = stackalloc byte[6];
            BinaryPrimitives.WriteUInt16LittleEndian(header, FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[2..], body.Length);
            file.Write(header);
            file.Write(SHA256.HashData(body));
            file.Write(body);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a replay; anything but a whole, undamaged replay of this format throws a <see cref="ReplayException"/> naming the file and what is wrong.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // read nothing of a file far larger than any recording could be
            long length = new FileInfo(path).Length;
            if (length > MaxBodyBytes) throw new ReplayException($"{path} is not a Ragline replay (it is {length / (1 << 20)} MB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a replay from its bytes (<paramref name="name"/> is used in the messages).</summary>
    public static Replay Parse(byte[] bytes, string name)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException($"{name} is not a Ragline replay");
        if (bytes.Length < HeaderBytes)
            throw new ReplayException($"the replay {name} is cut short ({bytes.Length} bytes, not even its header)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        if (version != FormatVersion)
            throw new ReplayException($"the replay {name} is of format version {version}; this game plays version {FormatVersion}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + 2));
        int present = bytes.Length - HeaderBytes;
        if (length < 0 || present < length)
            throw new ReplayException($"the replay {name} is cut short ({present} of {length} bytes of its recording)");
        if (present > length)
            throw new ReplayException($"the replay {name} is damaged ({present - length} bytes after its end)");
        var body = bytes.AsSpan(HeaderBytes, length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + 6, 32)))
            throw new ReplayException($"the replay {name} is damaged (its checksum does not match its contents)");
        try
        {
            using var inflated = new MemoryStream();
            using (var deflate = new DeflateStream(new MemoryStream(bytes, HeaderBytes, length), CompressionMode.Decompress))
            {
                var buffer = new byte[81920];
                int n;
                while ((n = deflate.Read(buffer)) > 0)
                {
                    if (inflated.Length + n > MaxBodyBytes) throw new InvalidDataException("it is larger than any match");
                    inflated.Write(buffer, 0, n);
                }
            }
            inflated.Position = 0;
            using var r = new BinaryReader(inflated, Encoding.UTF8);
            var replay = ReadBody(r, (int)inflated.Length);
            if (inflated.Position != inflated.Length) throw new InvalidDataException("there is more after its last second");
            return replay;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or DecoderFallbackException or ArgumentException or OverflowException or FormatException)
        {
            throw new ReplayException($"the replay {name} is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// Null when this build, with the content in <paramref name="contentFolder"/>, plays the replay as it was
    /// recorded; else why not, for the player.
    /// </summary>
    public string? Incompatibility(string contentFolder)
    {
        if (Build != CurrentBuild)
            return $"this replay was recorded by another build of Ragline ({Build}; this is {CurrentBuild}), and would not play the same";
        string content = ContentHashOf(contentFolder);
        if (ContentHash != content)
            return $"this replay was recorded with other content (catalogue and maps {ContentHash[..12]}; {contentFolder} holds {content[..12]}), and would not play the same";
        return null;
    }

    private void WriteBody(BinaryWriter w)
    {
        w.Write(Build);
        w.Write(ContentHash);
        w.Write(Seed);
        w.Write(Scene);
        w.Write(Map.HasValue);
        w.Write(Map ?? 0);
        w.Write(DeveloperKeys);
        w.Write(Offline);
        w.Write(Windowed);
        w.Write7BitEncodedInt(StartingState.Count);
        foreach (var (key, value) in StartingState)
        {
            w.Write(key);
            switch (value)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                default: w.Write((byte)2); w.Write((string)value); break;
            }
        }
        w.Write7BitEncodedInt(LastMatchStart);
        w.Write7BitEncodedInt(runs.Count);
        foreach (var (frame, count) in runs)
        {
            w.Write7BitEncodedInt(count);
            w.Write7BitEncodedInt(frame.Length);
            w.Write(frame);
        }
        // body names repeat every second: each is written once and then referred to by its place
        var pool = new Dictionary<string, int>(StringComparer.Ordinal);
        var poolOrder = new List<string>();
        for (int s = 0; s < Poses.Count; s++)
        {
            foreach (var n in Poses.BodyNames(s))
            {
                if (pool.TryAdd(n, poolOrder.Count)) poolOrder.Add(n);
            }
        }
        w.Write7BitEncodedInt(poolOrder.Count);
        foreach (var n in poolOrder) w.Write(n);
        w.Write7BitEncodedInt(Poses.Count);
        for (int s = 0; s < Poses.Count; s++)
        {
            var hashes = Poses.BodyHashes(s);
            var names = Poses.BodyNames(s);
            w.Write7BitEncodedInt(hashes.Count);
            for (int i = 0; i < hashes.Count; i++)
            {
                w.Write7BitEncodedInt(pool[names[i]]);
                w.Write(hashes[i]);
            }
        }
    }

    private static Replay ReadBody(BinaryReader r, int size)
    {
        string build = r.ReadString();
        string contentHash = r.ReadString();
        int seed = r.ReadInt32();
        string scene = r.ReadString();
        if (!LaunchOptions.Scenes.Contains(scene) && !LaunchOptions.DeveloperScenes.Contains(scene))
            throw new InvalidDataException($"an unknown first scene \"{scene}\"");
        bool hasMap = r.ReadBoolean();
        int map = r.ReadInt32();
        bool dev = r.ReadBoolean();
        bool offline = r.ReadBoolean();
        bool windowed = r.ReadBoolean();
        int keys = Count(r, size);
        var state = new List<KeyValuePair<string, object>>(keys);
        for (int i = 0; i < keys; i++)
        {
            string key = r.ReadString();
            object value = r.ReadByte() switch
            {
                0 => r.ReadInt32(),
                1 => r.ReadSingle(),
                2 => r.ReadString(),
                var kind => throw new InvalidDataException($"saved key {key} of unknown kind {kind}"),
            };
            state.Add(new(key, value));
        }
        var replay = new Replay
        {
            Build = build,
            ContentHash = contentHash,
            Seed = seed,
            Scene = scene,
            Map = hasMap ? map : null,
            DeveloperKeys = dev,
            Offline = offline,
            Windowed = windowed,
            StartingState = state,
        };
        int matchStart = r.Read7BitEncodedInt();
        int runCount = Count(r, size);
        long frames = 0;
        for (int i = 0; i < runCount; i++)
        {
            int count = Positive(r, "a run of frames");
            int length = Count(r, size);
            byte[] frame = r.ReadBytes(length);
            if (frame.Length != length) throw new EndOfStreamException("it ends inside a frame");
            DecodeFrame(frame);
            frames += count;
            if (frames > int.MaxValue) throw new InvalidDataException("more frames than any match");
            replay.runs.Add((frame, count));
        }
        replay.FrameCount = (int)frames;
        if (matchStart < 0 || matchStart > frames) throw new InvalidDataException($"its last match starts at frame {matchStart} of {frames}");
        replay.LastMatchStart = matchStart;
        replay.lastFrame = replay.runs.Count > 0 ? replay.runs[^1].frame : null;
        int poolCount = Count(r, size);
        var pool = new string[poolCount];
        for (int i = 0; i < poolCount; i++) pool[i] = r.ReadString();
        int seconds = Count(r, size);
        if (seconds > frames / 60 + 1) throw new InvalidDataException($"{seconds} seconds of poses for {frames} frames");
        for (int s = 0; s < seconds; s++)
        {
            int bodies = Count(r, size);
            var hashes = new uint[bodies];
            var names = new string[bodies];
            for (int i = 0; i < bodies; i++)
            {
                int n = r.Read7BitEncodedInt();
                if (n < 0 || n >= pool.Length) throw new InvalidDataException($"a body name {n} outside the {pool.Length} names");
                names[i] = pool[n];
                hashes[i] = r.ReadUInt32();
            }
            replay.Poses.Add(hashes, names);
        }
        return replay;
    }

    // a count can never be more than the bytes left could hold, so a damaged one cannot ask for a huge array
    private static int Count(BinaryReader r, int size)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > size) throw new InvalidDataException($"a count of {n} in {size} bytes");
        return n;
    }

    private static int Positive(BinaryReader r, string what)
    {
        int n = r.Read7BitEncodedInt();
        return n > 0 ? n : throw new InvalidDataException($"{what} of {n}");
    }

    private static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new InvalidDataException($"{what} is not a number");
}
