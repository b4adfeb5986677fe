using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Skyburst.Desktop;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Authoring;

namespace Skyburst.Bench;

/// <summary>
/// How many sprites the game's renderer draws within one frame of a 60 FPS budget, against a bare Raylib-cs loop that
/// draws the same sprites with the same textures in a window of the same size: the ratio ours over bare.
/// </summary>
/// <remarks>
/// Ours is <see cref="RaylibRenderer"/> in a window opened by <see cref="DesktopHost"/>, framed as the host frames it:
/// straight into the window's back buffer, clipped to the letterboxed canvas and shifted to its place. Bare is
/// <c>DrawTexturePro</c> straight to the window between <c>BeginDrawing</c> and <c>EndDrawing</c>, its textures
/// filtered as the game filters them (trilinear with raylib's own mipmaps for a picture shown at half its size or
/// less, as all four are here), so that both draw the same picture. Neither caps the frame rate.
/// The sprites are the game's own pictures at their size in play (a quarter each of stars, enemy bullets, enemies
/// and clouds, the clouds with their veil), spread over the canvas, the planes and bullets turned at random, sent in
/// the game's drawing order (all the stars, then the bullets, the enemies, the clouds).
/// A count fits when the median of <see cref="MeasuredFrames"/> frames, after <see cref="WarmUpFrames"/>, is within
/// the budget. Each side doubles its count from <see cref="FirstCount"/> until it no longer fits, then halves the gap
/// until it is within 1%. The two sides live in two child processes and their searches take turns, step by step,
/// so that a slow moment of the machine falls on both; the search runs <see cref="Rounds"/> times. Each side's count
/// is its best round; the ratio is the median over the rounds of each round's own ratio.
/// </remarks>
internal static class DrawScenario
{
    public const string GameMode = "draw-game";
    public const string BareMode = "draw-bare";

    public const double BudgetMs = 1000.0 / 60.0;
    private const int FirstCount = 256;
    private const double Precision = 0.01;
    private const int WarmUpFrames = 5;
    private const int MeasuredFrames = 15;
    private const int Rounds = 5;

    /// <summary>The game's window on a first run; the canvas fills it, one canvas unit to one pixel.</summary>
    private const int WindowWidth = DesktopOptions.DefaultWidth;
    private const int WindowHeight = DesktopOptions.DefaultHeight;

    /// <summary>Canvas units per world unit: the camera shows six world units across the canvas.</summary>
    private const float PixelsPerUnit = GameCanvas.Width / 6f;

    private static readonly Color32 Sky = new(70, 140, 210);

    /// <summary>The kinds in the game's drawing order, with their height in world units, veil and whether they turn.</summary>
    private static readonly (string File, float Height, Color32 Tint, bool Turns)[] Kinds =
    [
        ("star.png", 0.6f, Color32.White, false),
        ("bullet.png", 0.3f, Color32.White, true),
        ("enemy.png", 1.0f, Color32.White, true),
        ("cloud1.png", 1.2f, new Color32(255, 255, 255, 150), false),
    ];

    private const string Reply = "frame-ms ";

    public static void Run()
    {
        if (!DesktopHost.HasDisplay())
        {
            Figures.Skip("draw", "no display (DISPLAY is not set): run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        using var game = Side.Start(GameMode);
        using var bare = Side.Start(BareMode);
        var ours = new double[Rounds];
        var theirs = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var g = new BudgetSearch();
            var b = new BudgetSearch();
            while (!g.Done || !b.Done)
            {
                if (!g.Done) g.Report(game.FrameMs(g.Next));
                if (!b.Done) b.Report(bare.FrameMs(b.Next));
            }
            ours[r] = g.Result;
            theirs[r] = b.Result;
            Figures.Note("draw: round " + (r + 1) + ": game " + g.Result + ", bare " + b.Result + " sprites per frame");
        }
        // The rest of the machine can only make a frame slower (software GL spreads every frame over all the cores), so
        // each side's count is its best round. The ratio is taken round by round, where the two sides were measured in
        // turns under the same load, and the median round's is the figure: two best rounds may come from unlike moments.
        var ratios = new double[Rounds];
        for (var r = 0; r < Rounds; r++) ratios[r] = theirs[r] > 0 ? ours[r] / theirs[r] : 0;
        Figures.Print("draw.spritesPerFrame.game", (long)ours.Max());
        Figures.Print("draw.spritesPerFrame.bare", (long)theirs.Max());
        Figures.Print("draw.ratio", Median(ratios));
    }

    /// <summary>Doubles the count until a frame no longer fits, then bisects between the last that did and the first that did not.</summary>
    private sealed class BudgetSearch
    {
        private int _fits;
        private int _fails = -1;

        public int Next { get; private set; } = FirstCount;
        public bool Done { get; private set; }

        /// <summary>The largest count seen to fit (0 when not even one sprite does).</summary>
        public int Result => _fits;

        public void Report(double frameMs)
        {
            if (frameMs <= BudgetMs) _fits = Next;
            else _fails = Next;
            if (_fails < 0)
            {
                Next *= 2;
                return;
            }
            if (_fails - _fits <= Math.Max(1, (int)(_fits * Precision)))
            {
                Done = true;
                return;
            }
            Next = _fits + (_fails - _fits) / 2;
        }
    }

    /// <summary>One side's child process: asked for a count on its standard input, it answers with the median frame time.</summary>
    private sealed class Side : IDisposable
    {
        private readonly Process _process;
        private readonly string _mode;

        private Side(Process process, string mode)
        {
            _process = process;
            _mode = mode;
        }

        public static Side Start(string mode)
        {
            var info = WindowChild.StartInfo(mode);
            info.RedirectStandardInput = true;
            info.RedirectStandardOutput = true;
            var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start the " + mode + " child");
            return new Side(p, mode);
        }

        public double FrameMs(int count)
        {
            _process.StandardInput.WriteLine(count.ToString(CultureInfo.InvariantCulture));
            _process.StandardInput.Flush();
            while (true)
            {
                var line = _process.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException("the " + _mode + " child ended (exit " + ExitCode() + ") before it answered");
                // raylib writes its own lines to standard output; only the answer starts with the marker.
                if (!line.StartsWith(Reply, StringComparison.Ordinal))
                {
                    Figures.Note(_mode + ": " + line);
                    continue;
                }
                return double.Parse(line.AsSpan(Reply.Length), CultureInfo.InvariantCulture);
            }
        }

        private string ExitCode()
        {
            _process.WaitForExit(5000);
            return _process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "unknown";
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000)) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }

    /// <summary>The child of the game's side: <see cref="RaylibRenderer"/> in the host's window.</summary>
    public static int GameSide()
    {
        using var log = new GameLog(null, echoToStderr: true);
        using var host = new DesktopHost(new DesktopOptions { CanvasSize = GameCanvas.Size, Width = WindowWidth, Height = WindowHeight, Mute = true }, log);
        host.Open();
        Raylib.SetTargetFPS(0);
        var renderer = host.Renderer;
        var sprites = new Sprite[Kinds.Length];
        for (var k = 0; k < Kinds.Length; k++)
        {
            var path = SpritePath(Kinds[k].File);
            var image = Raylib.LoadImage(path);
            sprites[k] = new Sprite(Kinds[k].File, path, image.Width, image.Height);
            Raylib.UnloadImage(image);
        }
        return Serve(placements =>
        {
            renderer.BeginHostFrame();
            renderer.BeginFrame(Sky);
            foreach (var p in placements)
            {
                renderer.DrawSprite(sprites[p.Kind], p.Centre, p.Size, p.Rotation, Kinds[p.Kind].Tint);
            }
            renderer.EndFrame();
            if (!renderer.Presented) renderer.Present();
        });
    }

    /// <summary>The child of the bare side: textures and <c>DrawTexturePro</c>, nothing else.</summary>
    public static int BareSide()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        var textures = new Texture2D[Kinds.Length];
        var shown = new Layout();
        for (var k = 0; k < Kinds.Length; k++)
        {
            var tex = Raylib.LoadTexture(SpritePath(Kinds[k].File));
            // The game's look: trilinear mipmaps for a picture shown at half its size or less, else bilinear.
            var size = shown.Size(k);
            if (size.X * 2f <= tex.Width || size.Y * 2f <= tex.Height)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            textures[k] = tex;
        }
        var sky = new Color(Sky.R, Sky.G, Sky.B, Sky.A);
        var exit = Serve(placements =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            foreach (var p in placements)
            {
                var tex = textures[p.Kind];
                var tint = Kinds[p.Kind].Tint;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(p.Centre, p.Size),
                    p.Size * 0.5f, p.Rotation, new Color(tint.R, tint.G, tint.B, tint.A));
            }
            Raylib.EndDrawing();
        });
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();
        return exit;
    }

    private readonly record struct Placement(int Kind, Vector2 Centre, Vector2 Size, float Rotation);

    /// <summary>Answers counts read from standard input with the median time of a frame of that many sprites, until the input ends.</summary>
    private static int Serve(Action<Placement[]> frame)
    {
        var layout = new Layout();
        var times = new double[MeasuredFrames];
        while (Console.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                Console.Error.WriteLine("bench: expected a sprite count, not \"" + line + "\"");
                return 2;
            }
            var placements = layout.Take(count);
            for (var f = 0; f < WarmUpFrames; f++) frame(placements);
            for (var f = 0; f < MeasuredFrames; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                frame(placements);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine(Reply + times[MeasuredFrames / 2].ToString("R", CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>The same sprites for both sides: the i-th sprite of a kind is placed the same at every count.</summary>
    private sealed class Layout
    {
        private readonly List<Placement>[] _byKind = new List<Placement>[Kinds.Length];
        private readonly Random[] _rngs = new Random[Kinds.Length];
        private readonly Vector2[] _sizes = new Vector2[Kinds.Length];

        public Layout()
        {
            for (var k = 0; k < Kinds.Length; k++)
            {
                _byKind[k] = new List<Placement>();
                _rngs[k] = new Random(k + 1);
                var image = Raylib.LoadImage(SpritePath(Kinds[k].File));
                var h = Kinds[k].Height * PixelsPerUnit;
                _sizes[k] = new Vector2(h * image.Width / image.Height, h);
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>The size on the canvas of a sprite of kind <paramref name="kind"/>.</summary>
        public Vector2 Size(int kind) => _sizes[kind];

        /// <summary><paramref name="count"/> sprites, a quarter of each kind, kind after kind.</summary>
        public Placement[] Take(int count)
        {
            var result = new Placement[count];
            var n = 0;
            for (var k = 0; k < Kinds.Length; k++)
            {
                var of = count / Kinds.Length + (k < count % Kinds.Length ? 1 : 0);
                var list = _byKind[k];
                var rng = _rngs[k];
                while (list.Count < of)
                {
                    var centre = new Vector2(rng.NextSingle() * GameCanvas.Width, rng.NextSingle() * GameCanvas.Height);
                    list.Add(new Placement(k, centre, _sizes[k], Kinds[k].Turns ? rng.NextSingle() * 360f : 0f));
                }
                for (var i = 0; i < of; i++) result[n++] = list[i];
            }
            return result;
        }
    }

    private static string SpritePath(string file)
    {
        var root = ContentLocator.Find(out var problem) ?? throw new InvalidOperationException(problem);
        return Path.Combine(root, "sprites", file);
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
