/*
 * Supplies YAML texts that a loader must refuse, each with a name and a fragment of the expected
 * reason. The builder methods make inputs too large to write out, and Cases combines them with
 * short handwritten ones for use as theory data.
 */
namespace SmileClinic.Engine.Tests.Files;

/// <summary>YAML that once crashed or hung the loaders: what each must refuse, and a word of the reason.</summary>
public static class HostileYaml
{
    public static string DeepLists(int levels) => "layers: " + new string('[', levels) + new string(']', levels) + "\n";

    /// <summary>
    /// Each level is indented two spaces more than the last, so the text grows with the square of
    /// the levels: 200 levels already take over 40,000 spaces.
    /// </summary>
    public static string DeepMappings(int levels)
    {
        var text = new System.Text.StringBuilder("states:\n");
        for (var i = 0; i < levels; i++) text.Append(' ', 2 * (i + 1)).Append('k').Append(i).Append(":\n");
        text.Append(' ', 2 * (levels + 1)).Append("v\n");
        return text.ToString();
    }

    /// <summary>Nine levels of ten aliases: about a kilobyte of text, a billion nodes when followed.</summary>
    public static string AliasBomb()
    {
        // Each level multiplies the one below by ten: a0 holds 10 scalars, a1 stands for 100, and
        // a9 for ten to the tenth.
        var text = new System.Text.StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (var level = 1; level <= 9; level++)
            text.Append($"a{level}: &a{level} [").Append(string.Join(", ", Enumerable.Repeat($"*a{level - 1}", 10))).Append("]\n");
        text.Append("layers: *a9\n");
        return text.ToString();
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        { "unclosed list before more lines", "layers: [1, 2\nname: x\nstates: 3\n", "unclosed [" },
        { "unclosed list at the end", "layers: [1, 2", "did not find expected" },
        { "20,000 levels of lists", DeepLists(20_000), "nested more than" },
        { "200 levels of mappings", DeepMappings(200), "nested more than" },
        { "a node that holds itself", "layers: &loop [*loop]\n", "contains it" },
        { "a mapping that holds itself", "states: &loop { a: *loop }\n", "contains it" },
        { "an alias bomb", AliasBomb(), "aliases are expanded" },
        { "an alias with no anchor", "layers: [*nowhere]\n", "no anchor" },
        { "a tab in the indentation", "states:\n  a: 1\n\tb: 2\n", "tab" },
    };
}
