/*
 * Opens a 1280 by 720 window, draws one synthetic scene for a warm-up and then for the requested
 * number of frames, and prints CPU, submission and frame-time figures. The option loop fills the
 * counts first, because the mesh shape, the random positions and the result arrays are all sized
 * from them. Each pass of the frame loop draws lit meshes, then a hand-fed batch of world quads,
 * then the 2D overlay. The counters start at the first measured frame and are read again before
 * the window closes, so set-up and tear-down stay out of the totals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's window frame: what a straightforward Raylib-cs program pays for a frame of the same
// shape (meshes with the given triangle total, two ground planes, world quads, texts and HUD rectangles, one simple
// per-pixel lit shader, the game's camera). Prints the same figure lines as the game's frame probe.
var inv = CultureInfo.InvariantCulture;
int frames = 600, meshes = 25, triangles = 31000, quads = 520, texts = 100, rects = 20;
var uncapped = false;
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is consumed with its option: for "--frames 300"
    // at index 0 it parses index 1, and the loop goes on at 2. A missing or non-numeric value
    // throws.
    int Next() => int.Parse(args[++i], inv);
    switch (args[i])
    {
        case "--frames": frames = Next(); break;
        case "--meshes": meshes = Next(); break;
        case "--triangles": triangles = Next(); break;
        case "--quads": quads = Next(); break;
        case "--texts": texts = Next(); break;
        case "--rects": rects = Next(); break;
        case "--uncapped": uncapped = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
// A fifth of the measured frames but at least 60: 600 gives 120, and 100 gives 60.
var warmup = Math.Max(60, frames / 5);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Config flags take effect when the window is created, so they are set before InitWindow. An
// uncapped run drops both limits, vsync here and the 60 fps target below.
Raylib.SetConfigFlags(uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare frame");
Raylib.SetTargetFPS(uncapped ? 0 : 60);

const string vs = """
    #version 330
    in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
    uniform mat4 mvp; uniform mat4 matNormal;
    out vec2 uv; out vec4 col; out vec3 nrm;
    void main() { uv = vertexTexCoord; col = vertexColor; nrm = vec3(matNormal * vec4(vertexNormal, 0.0)); gl_Position = mvp * vec4(vertexPosition, 1.0); }
    """;
const string fs = """
    #version 330
    in vec2 uv; in vec4 col; in vec3 nrm;
    uniform sampler2D texture0; uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        vec4 base = texture(texture0, uv) * colDiffuse;
        float ndl = max(dot(normalize(nrm), normalize(vec3(0.4, 0.8, 0.3))), 0.0);
        finalColor = vec4(base.rgb * (0.45 + 0.65 * ndl), base.a);
    }
    """;
// Attributes and uniforms carry raylib's default names, so loading finds their locations and
// DrawMesh fills them with no further set-up.
var shader = Raylib.LoadShaderFromMemory(vs, fs);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;

// Objects: spheres whose ring and slice counts give the triangle total spread over them (two planes are the ground).
var objects = Math.Max(1, meshes - 2);
var perMesh = Math.Max(8, triangles / objects);
// A sphere has about 2 × rings × slices triangles, so equal counts come from the root of half the
// total. With the defaults, 31000 / 23 gives 1347 per mesh, then 25 slices and 26 rings, about
// 1300 triangles.
var slices = Math.Max(4, (int)MathF.Sqrt(perMesh / 2f));
var rings = Math.Max(2, perMesh / (2 * slices));
var sphere = Raylib.GenMeshSphere(0.6f, rings, slices);
var plane = Raylib.GenMeshPlane(40f, 40f, 1, 1);
// The fixed seed gives the same layout on each run with the same counts.
var rng = new Random(7);
var spots = new Vector3[objects];
for (var k = 0; k < objects; k++) spots[k] = new Vector3(rng.NextSingle() * 16f - 8f, 0.6f, rng.NextSingle() * 16f - 8f);
var quadSpots = new Vector3[quads];
for (var k = 0; k < quads; k++) quadSpots[k] = new Vector3(rng.NextSingle() * 18f - 9f, 0.5f + rng.NextSingle() * 2f, rng.NextSingle() * 18f - 9f);

// The game's camera: 26 units back along a 45° pitch and a −15° yaw, 40° field of view.
var camera = new Camera3D(new Vector3(4.76f, 18.4f, 17.8f), Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);

var cpu = new TimeSpan();
double mainStart = 0;
var interval = new double[frames];
var submission = new double[frames];
long last = 0, start = 0;
var total = warmup + frames;
for (var f = 0; f < total && !Raylib.WindowShouldClose(); f++)
{
    if (f == warmup) { cpu = Process.GetCurrentProcess().TotalProcessorTime; mainStart = ThreadCpuMs(); start = Stopwatch.GetTimestamp(); }
    var begin = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(156, 203, 234, 255));
    Raylib.BeginMode3D(camera);
    var t = (float)Raylib.GetTime();
    for (var k = 0; k < objects; k++)
    {
        var p = spots[k] + new Vector3(MathF.Sin(t + k) * 0.5f, 0f, MathF.Cos(t + k) * 0.5f);
        SetColor(ref material, new Color(120 + k * 5 % 120, 180, 90, 255));
        // System.Numerics keeps the translation in the last row while raylib expects it in the
        // last column, hence the transpose.
        Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p)));
    }
    SetColor(ref material, new Color(125, 179, 90, 255));
    // The two 40-unit planes are centred at x = −20 and x = 20, so they meet at x = 0.
    Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-20f, 0f, 0f)));
    Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(20f, 0f, 0f)));
    // The translucent quads are still tested against depth but do not write it, so they cannot
    // hide one another.
    Rlgl.DisableDepthMask();
    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    Rlgl.Begin(DrawMode.Quads);
    for (var k = 0; k < quads; k++)
    {
        var c = quadSpots[k];
        Rlgl.Color4ub(230, 70, 60, 220);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(c.X - 0.3f, c.Y + 0.05f, c.Z);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(c.X - 0.3f, c.Y - 0.05f, c.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X + 0.3f, c.Y - 0.05f, c.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X + 0.3f, c.Y + 0.05f, c.Z);
    }
    Rlgl.End();
    // rlgl only collects vertices until a flush, so the batch must be drawn here, while depth
    // writes are still off.
    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableDepthMask();
    Raylib.EndMode3D();
    for (var k = 0; k < rects; k++) Raylib.DrawRectangleRounded(new Rectangle(16 + k % 5 * 250, 16 + k / 5 * 170, 230, 80), 0.3f, 6, new Color(40, 44, 52, 200));
    for (var k = 0; k < texts; k++) Raylib.DrawText("1234", 200 + k % 10 * 90, 200 + k / 10 * 30, 20, Color.White);
    // Stops before EndDrawing, so buffer swap and frame pacing count towards the interval below
    // but not towards submission.
    if (f >= warmup) submission[f - warmup] = (Stopwatch.GetTimestamp() - begin) * 1000.0 / Stopwatch.Frequency;
    Raylib.EndDrawing();
    var now = Stopwatch.GetTimestamp();
    if (f >= warmup && last != 0) interval[f - warmup] = (now - last) * 1000.0 / Stopwatch.Frequency;
    last = now;
}
var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
var mainUsed = ThreadCpuMs() - mainStart;
var wall = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
Raylib.CloseWindow();
// Slots left at zero were not measured, for instance after the window was closed early, and are
// dropped.
var sorted = interval.Where(v => v > 0).OrderBy(v => v).ToArray();
// Nearest-rank percentile: with 600 values, p99 takes rank 594, index 593. No values give NaN.
double Pct(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
Console.WriteLine(string.Create(inv, $"bare frame: meshes={meshes} triangles={triangles} quads={quads} texts={texts} rects={rects} uncapped={uncapped}"));
Console.WriteLine(string.Create(inv, $"process CPU ms/frame: {used / frames:F2} (main thread {mainUsed / frames:F2}, other threads {(used - mainUsed) / frames:F2}); wall ms/frame {wall / frames:F2}"));
Array.Sort(submission);
Console.WriteLine(string.Create(inv, $"draw submission ms/frame: median {submission[frames / 2]:F3}"));
Console.WriteLine(string.Create(inv, $"frame time ms: median {Pct(50):F2} p99 {Pct(99):F2}"));
return 0;

// CPU time of the calling thread from /proc (user + system, USER_HZ 100), as the game's probe reads it.
static double ThreadCpuMs()
{
    // The thread name in parentheses may itself hold spaces, so splitting starts after the last
    // ')'. Index 0 is then the state field, and 11 and 12 are user and system ticks of 10 ms each.
    var text = File.ReadAllText("/proc/thread-self/stat");
    var f = text[(text.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0;
}

// Map 0 is the diffuse map, whose colour reaches the shader as colDiffuse. Maps is a native
// pointer, hence unsafe.
static unsafe void SetColor(ref Material m, Color c) => m.Maps[0].Color = c;
