/*
 * Turns the arguments into a DesktopOptions record in one pass from left to right, then refuses
 * pairs of options that exclude each other. Each recognised option replaces the record with a
 * changed copy, so a repeated option keeps its last value. Bad values are thrown as
 * FormatException and caught in the same turn of the loop, so the caller gets false and a message.
 * Whether the named script and data folder can be used is left to PathOptions.
 */
using System.Globalization;

namespace SmileClinic.Desktop.CommandLine;

/// <summary>Reads the command line; anything it does not know is an error shown with the usage.</summary>
internal static class CommandLineParser
{
    public const string Usage = """
        Usage: SmileClinic [options]

          --data-dir DIR     keep settings, log and analytics under DIR
          --scene NAME       start in the scene NAME
          --headless         no window and no sound; 60 frames per second of game time, as fast as possible
          --script FILE|-    play the commands in FILE, or from standard input with -
          --seed N           seed every random draw of the game with N
          --frames N         stop after N frames
          --now DATE-TIME    start the game's clock at this local time (2026-03-01T09:30:00)
          --record-links FILE  write the links the game would open to FILE instead of opening them
          --monkey EVENTS    random play of EVENTS input events, headless unless --window; exit 1 on a fault, 3 when stuck
          --window           with --monkey, play in a window
          --window-size WxH  open the window at W x H pixels and keep that size
          --help             show this text
        """;

    /// <summary>
    /// On false, error holds the message and options keeps whatever was read before the bad
    /// argument, so use options only after true. An empty argument list gives true with the
    /// defaults.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // A following argument that starts with two dashes counts as a missing value, so
                // "--scene --headless" fails; a single dash passes, which lets "--script -" and
                // "--seed -5" through.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    throw new FormatException($"{arg} needs a value");
                // Moves the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            int Number()
            {
                var text = Value();
                // Fails on overflow as well as on text: 3000000000 does not fit an int and is
                // refused.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    throw new FormatException($"{arg} needs a whole number, not '{text}'");
                return n;
            }
            try
            {
                switch (arg)
                {
                    case "--data-dir": options = options with { DataDirectory = Value() }; break;
                    case "--scene": options = options with { Scene = Value() }; break;
                    case "--headless": options = options with { Headless = true }; break;
                    case "--script": options = options with { Script = Value() }; break;
                    case "--seed": options = options with { Seed = Number() }; break;
                    case "--frames":
                        var frames = Number();
                        // Zero is allowed: free play then runs no frame, while null means no
                        // limit.
                        if (frames < 0) throw new FormatException("--frames cannot be negative");
                        options = options with { Frames = frames };
                        break;
                    case "--monkey":
                        var events = Number();
                        if (events <= 0) throw new FormatException("--monkey needs a positive number of events");
                        options = options with { Monkey = events };
                        break;
                    case "--now":
                        var when = Value();
                        // Text without an offset is taken as local time; with one, such as a final
                        // Z, it is converted to local time.
                        if (!DateTime.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var now))
                            throw new FormatException($"--now needs a date and time such as 2026-03-01T09:30:00, not '{when}'");
                        options = options with { Now = DateTime.SpecifyKind(now, DateTimeKind.Local) };
                        break;
                    case "--record-links": options = options with { RecordLinks = Value() }; break;
                    case "--window": options = options with { Window = true }; break;
                    case "--help" or "-h": options = options with { Help = true }; break;
                    case "--window-size":
                        var size = Value().Split('x');
                        // 1280x720 splits into two parts and passes; 1280, 1280x720x2 and 0x720
                        // are refused.
                        if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w <= 0 || h <= 0)
                            throw new FormatException("--window-size needs WIDTHxHEIGHT");
                        options = options with { WindowSize = (w, h) };
                        break;
                    default:
                        error = $"unknown option '{arg}'";
                        return false;
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        // Checked after the loop, so the order of the options does not matter.
        if (options.Monkey is not null && options.Script is not null)
        {
            error = "--monkey and --script cannot be used together";
            return false;
        }
        if (options.Window && options.Headless)
        {
            error = "--window and --headless cannot be used together";
            return false;
        }
        return true;
    }
}
