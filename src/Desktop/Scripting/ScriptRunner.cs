/*
 * Carries out one text command at a time by queuing input events on the host and stepping frames,
 * and answers with one line. Execute splits the line and turns exceptions into error answers, and
 * Run picks the command. Pointer commands share _pointer and _held, and an event is queued before
 * the Step whose frame should see it. Step is the only place that advances a frame; once the host
 * reports that it closed, HostClosed stays set, the loops end and no more frames are asked for.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Runs scripted-play commands against a host. Positions are canvas units (720 x 1280,
/// origin at the centre, y up); the pointer is one finger that remembers where it is
/// and whether it is down. Commands that take time step real frames in a window and
/// fixed 1/60 s frames when headless.
/// </summary>
internal sealed class ScriptRunner
{
    /// <summary>
    /// Seconds for one full circle, so a rub of 1 second makes four turns.
    /// </summary>
    private const float RubPeriod = 0.25f;
    /// <summary>The longest time one command may take (wait, glides, expect-scene); more is a mistake, not a plan.</summary>
    public const float MaxSeconds = 3600f;
    private readonly IFrameHost _host;
    /// <summary>
    /// Held in screen coordinates, not canvas units; commands convert before they set it.
    /// </summary>
    private Vector2 _pointer;
    private bool _held;

    public ScriptRunner(IFrameHost host)
    {
        _host = host;
        _pointer = host.Runtime.Screen.CanvasToScreen(Vector2.Zero);
    }

    private Runtime Runtime => _host.Runtime;

    /// <summary>Set when the window closed during a command.</summary>
    public bool HostClosed { get; private set; }

    /// <summary>
    /// Exceptions do not leave this method: a ScriptException gives its bare message, any other is
    /// prefixed with the command and its type. A blank line answers ok without stepping a frame.
    /// </summary>
    public ScriptAnswer Execute(string line)
    {
        // Splits on any white space and knows no quoting, so an argument cannot contain a space.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return ScriptAnswer.Ok;
        try
        {
            // Only the command word is lower-cased; paths, scene names and component names keep
            // their case.
            var answer = Run(words[0].ToLowerInvariant(), words.AsSpan(1).ToArray());
            // HostClosed is not reset, so commands after the closing one get this error too,
            // unless they fail by themselves or quit.
            if (HostClosed && !answer.IsError && !answer.Quit) return ScriptAnswer.Error("the game closed during the command");
            return answer;
        }
        catch (ScriptException e)
        {
            return ScriptAnswer.Error(e.Message);
        }
        catch (Exception e)
        {
            return ScriptAnswer.Error($"{words[0]} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private ScriptAnswer Run(string command, string[] a)
    {
        switch (command)
        {
            case "wait":
                Args(a, 1, 1, "wait SECONDS");
                // With no callback Glide only steps frames; "wait 0" steps none.
                Glide(Seconds(a[0]), null);
                return ScriptAnswer.Ok;
            case "tap":
                Args(a, 2, 2, "tap X Y");
                Tap(Canvas(a[0], a[1]));
                return ScriptAnswer.Ok;
            case "press":
                Args(a, 2, 2, "press X Y");
                Press(Canvas(a[0], a[1]));
                return ScriptAnswer.Ok;
            case "move":
                Args(a, 2, 3, "move X Y [SECONDS]");
                MoveTo(Canvas(a[0], a[1]), a.Length == 3 ? Seconds(a[2]) : 0f);
                return ScriptAnswer.Ok;
            case "release":
                Args(a, 0, 0, "release");
                // Release sends its Up event without looking at _held, so the check has to be made
                // here.
                if (!_held) throw new ScriptException("release: the pointer is not pressed");
                Release();
                return ScriptAnswer.Ok;
            case "drag":
                Args(a, 5, 5, "drag X1 Y1 X2 Y2 SECONDS");
                Press(Canvas(a[0], a[1]));
                MoveTo(Canvas(a[2], a[3]), Seconds(a[4]));
                Release();
                return ScriptAnswer.Ok;
            case "rub":
                Args(a, 2, 2, "rub RADIUS SECONDS");
                if (!_held) throw new ScriptException("rub: press first; rub circles around the held pointer");
                Rub(Number(a[0]), Seconds(a[1]));
                return ScriptAnswer.Ok;
            case "key":
                Args(a, 1, 1, "key NAME");
                Key(a[0]);
                return ScriptAnswer.Ok;
            case "tapobj":
                Args(a, 1, 1, "tapobj PATH");
                Tap(ObjectPoint(a[0]));
                return ScriptAnswer.Ok;
            case "pressobj":
                Args(a, 1, 1, "pressobj PATH");
                Press(ObjectPoint(a[0]));
                return ScriptAnswer.Ok;
            case "moveobj":
                Args(a, 1, 2, "moveobj PATH [SECONDS]");
                MoveTo(ObjectPoint(a[0]), a.Length == 2 ? Seconds(a[1]) : 0f);
                return ScriptAnswer.Ok;
            case "get":
                Args(a, 3, 3, "get PATH COMPONENT FIELD");
                // The JSON is not indented and line breaks inside strings are escaped, so the
                // answer stays on one line.
                return new ScriptAnswer(ScriptJson.ToJson(Get(a[0], a[1], a[2])));
            case "dump":
                Args(a, 1, 1, "dump FILE.json");
                Dump(a[0]);
                return ScriptAnswer.Ok;
            case "scene":
                Args(a, 0, 0, "scene");
                return new ScriptAnswer(ScriptJson.ToJson(new Dictionary<string, object>
                {
                    ["name"] = Runtime.SceneManager.ActiveSceneName,
                    ["index"] = Runtime.SceneManager.ActiveSceneIndex,
                }));
            case "expect-scene":
                Args(a, 1, 2, "expect-scene NAME [TIMEOUT_SECONDS]");
                // Without a timeout the scene is checked as it stands, with no frame stepped.
                return ExpectScene(a[0], a.Length == 2 ? Seconds(a[1]) : 0f);
            case "shot":
                Args(a, 1, 1, "shot FILE.png");
                return Shot(a[0]);
            case "quit":
                Args(a, 0, 0, "quit");
                return new ScriptAnswer("ok", Quit: true);
            default:
                throw new ScriptException($"unknown command '{command}'");
        }
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, plus one more if an earlier
    /// press has to end first.
    /// </summary>
    private void Tap(Vector2 p)
    {
        if (_held) Release();
        Press(p);
        Release();
    }

    /// <summary>
    /// Ends a press still held, so downs and ups alternate. The Move is queued only when the
    /// position changes, and goes ahead of the Down in the same frame.
    /// </summary>
    private void Press(Vector2 p)
    {
        if (_held) Release();
        if (p != _pointer) _host.Enqueue(InputEvent.Move(p));
        _pointer = p;
        _host.Enqueue(InputEvent.Down(p));
        _held = true;
        Step();
    }

    private void Release()
    {
        _host.Enqueue(InputEvent.Up(_pointer));
        _held = false;
        Step();
    }

    private void MoveTo(Vector2 target, float seconds)
    {
        // Taken once, because the callback overwrites _pointer and interpolating from the moving
        // value would spoil the even pace.
        var from = _pointer;
        // Glide steps no frame for zero seconds, so an instant move queues its event and steps one
        // frame itself.
        if (seconds <= 0f)
        {
            _pointer = target;
            _host.Enqueue(InputEvent.Move(target));
            Step();
            return;
        }
        Glide(seconds, t =>
        {
            _pointer = Vector2.Lerp(from, target, t);
            _host.Enqueue(InputEvent.Move(_pointer));
        });
    }

    /// <summary>
    /// The radius is in canvas units and is scaled to screen pixels. In a 0.5 second rub, t = 0.5
    /// gives 0.5 * 0.5 / 0.25 = 1 full turn. At t = 1 the pointer returns to the centre, so a
    /// following rub or release starts from there and not from the edge of the circle.
    /// </summary>
    private void Rub(float radius, float seconds)
    {
        var centre = _pointer;
        var r = radius * Runtime.Screen.PixelsPerCanvasUnit;
        Glide(seconds, t =>
        {
            var angle = t * seconds / RubPeriod * MathF.Tau;
            _pointer = t >= 1f ? centre : centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            _host.Enqueue(InputEvent.Move(_pointer));
        });
    }

    /// <summary>
    /// Press and release go into separate frames, so one frame runs with the key down. An unknown
    /// name throws before anything is queued.
    /// </summary>
    private void Key(string name)
    {
        var key = name.ToLowerInvariant() switch
        {
            "back" or "escape" or "backspace" => GameKey.Back,
            "space" => GameKey.Space,
            "enter" or "return" => GameKey.Enter,
            _ => throw new ScriptException($"key: unknown key '{name}' (back, space, enter)"),
        };
        _host.Enqueue(InputEvent.KeyPress(key));
        Step();
        _host.Enqueue(InputEvent.KeyRelease(key));
        Step();
    }

    /// <summary>Steps frames until the time has passed; <paramref name="perFrame"/> gets the progress (0, 1] before each frame.</summary>
    private void Glide(float seconds, Action<float>? perFrame)
    {
        if (seconds <= 0f) return;
        if (_host.IsHeadless)
        {
            // A fixed frame length makes the count exact: 1 second at 1/60 s is 60 frames. A time
            // that rounds to 0 still gets one frame, and the last frame has progress exactly 1.
            var frames = Math.Max(1, (int)MathF.Round(seconds / _host.LastFrameSeconds));
            for (var i = 1; i <= frames && !HostClosed; i++)
            {
                perFrame?.Invoke(i / (float)frames);
                Step();
            }
            return;
        }
        var elapsed = 0f;
        // In a window the length of the coming frame is unknown, so the last one serves as a
        // guess, or 1/60 s when there is none.
        var estimate = _host.LastFrameSeconds > 0 ? _host.LastFrameSeconds : 1f / 60f;
        while (elapsed < seconds && !HostClosed)
        {
            // Progress aims at where the frame should end: 0.5 s into a 1 s glide with an estimate
            // of 0.02 gives 0.52.
            perFrame?.Invoke(Math.Min(1f, (elapsed + estimate) / seconds));
            Step();
            // The clamp limits how far one stalled frame can throw the next position ahead;
            // elapsed still counts the real time.
            estimate = Math.Clamp(_host.LastFrameSeconds, 0.001f, 0.1f);
            elapsed += _host.LastFrameSeconds;
        }
        // The estimates may stop short of 1, so the end position is sent once more. No frame
        // follows here: the event waits for the next Step, and in a drag it is queued just ahead
        // of the Up.
        if (!HostClosed) perFrame?.Invoke(1f);
    }

    /// <summary>
    /// StepFrame returns false when the host has closed. Later calls do nothing, so callers need
    /// not check first.
    /// </summary>
    private void Step()
    {
        if (!HostClosed && !_host.StepFrame()) HostClosed = true;
    }

    /// <summary>
    /// The name must match exactly, case included. It is read again after the loop, so a change
    /// made by the last frame counts.
    /// </summary>
    private ScriptAnswer ExpectScene(string name, float timeout)
    {
        var waited = 0f;
        while (Runtime.SceneManager.ActiveSceneName != name && waited < timeout && !HostClosed)
        {
            Step();
            waited += _host.LastFrameSeconds;
        }
        var now = Runtime.SceneManager.ActiveSceneName;
        return now == name ? ScriptAnswer.Ok : ScriptAnswer.Error($"expected scene '{name}' but the scene is '{now}'");
    }

    /// <summary>
    /// The camera already gives screen coordinates, so no canvas conversion is applied. The point
    /// is taken once: an object that moves during a timed moveobj is not followed.
    /// </summary>
    private Vector2 ObjectPoint(string path)
    {
        var obj = FindObject(path, activeOnly: true);
        var camera = Runtime.MainCamera ?? throw new ScriptException("no main camera to aim with");
        var p = camera.WorldToScreenPoint(obj.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Tries Runtime.Find first. Only with activeOnly false does it go on to search the loaded
    /// scenes in turn, where the first match wins; get does this, while the pointer commands do
    /// not.
    /// </summary>
    private SceneObject FindObject(string path, bool activeOnly)
    {
        var found = Runtime.Find(path);
        if (found is null && !activeOnly)
            foreach (var scene in Runtime.LoadedScenes())
                if ((found = scene.FindPath(path)) is not null) break;
        return found ?? throw new ScriptException(activeOnly ? $"no active object '{path}'" : $"no object '{path}'");
    }

    /// <summary>
    /// Takes the first live component whose short or full type name matches exactly. A failing
    /// getter is not caught here; Execute turns it into the error answer.
    /// </summary>
    private object? Get(string path, string componentName, string field)
    {
        var obj = FindObject(path, activeOnly: false);
        var component = obj.Components.FirstOrDefault(c => !c.IsDestroyed && (c.GetType().Name == componentName || c.GetType().FullName == componentName))
            ?? throw new ScriptException($"'{path}' has no component {componentName}");
        var type = component.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // Exact case is tried first, field before property, and only then any case, so a loose
        // match cannot hide an exact one.
        var member = (MemberInfo?)type.GetField(field, flags) ?? type.GetProperty(field, flags)
            ?? (MemberInfo?)type.GetField(field, flags | BindingFlags.IgnoreCase) ?? type.GetProperty(field, flags | BindingFlags.IgnoreCase)
            ?? throw new ScriptException($"{componentName} has no public field '{field}'");
        return member switch
        {
            FieldInfo f => f.GetValue(component),
            PropertyInfo p => p.GetValue(component),
            _ => null,
        };
    }

    private void Dump(string file)
    {
        var full = ScriptFiles.Target(file, "dump");
        ScriptFiles.Write(full, "dump", temp =>
        {
            // CreateNew fails if the file is already there. The stream is closed when this
            // callback ends, before ScriptFiles moves the file into place.
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
            TreeDumper.Write(Runtime, stream);
        });
    }

    private ScriptAnswer Shot(string file)
    {
        // Comes before the name is checked, so a headless run accepts any file name and writes
        // nothing.
        if (_host.IsHeadless) return new ScriptAnswer("ok skipped (headless)");
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ScriptException("shot: the file name must end in .png");
        var full = ScriptFiles.Target(file, "shot");
        // The order matters: ask for the capture, step the frame that takes it, then read the
        // result.
        if (!_host.CaptureNextFrame(full)) throw new ScriptException("shot: nothing to capture");
        Step();
        // The capture is taken (or dropped) by that frame; nothing stays pending for a later one.
        return _host.TakeCaptureResult() is { } failure ? ScriptAnswer.Error(failure) : ScriptAnswer.Ok;
    }

    private Vector2 Canvas(string x, string y) => Runtime.Screen.CanvasToScreen(new Vector2(Number(x), Number(y)));

    /// <summary>
    /// Reads a decimal point whatever the machine's culture, and allows a sign and an exponent.
    /// "NaN" and "Infinity" parse but are refused as not finite.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScriptException($"'{text}' is not a number");

    /// <summary>
    /// Accepts 0 to MaxSeconds, both included.
    /// </summary>
    private static float Seconds(string text)
    {
        var v = Number(text);
        if (v < 0) throw new ScriptException($"'{text}' seconds cannot be negative");
        return v <= MaxSeconds ? v : throw new ScriptException($"'{text}' seconds is more than the limit of {MaxSeconds:0} s");
    }

    /// <summary>
    /// Both bounds are inclusive and do not count the command word.
    /// </summary>
    private static void Args(string[] a, int min, int max, string usage)
    {
        if (a.Length < min || a.Length > max) throw new ScriptException($"usage: {usage}");
    }
}
