using System.Runtime.CompilerServices;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

/// <summary>One list of "Object.Callback" entries per runtime, in the order things happened.</summary>
public static class Journal
{
    private static readonly ConditionalWeakTable<Runtime, List<string>> s_entries = new();

    public static List<string> Of(Runtime runtime) => s_entries.GetOrCreateValue(runtime);

    public static void Add(Runtime runtime, string entry) => Of(runtime).Add(entry);
}
