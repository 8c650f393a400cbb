/*
 * Checks that YAML text is either read into documents or refused with a reason and a position. The
 * hostile inputs come from HostileYaml, and the other tests probe both sides of the limits on
 * nesting and expanded nodes. Those inputs are built from SafeYaml's own constants, so they follow
 * when a limit changes. A refusal must return false with no documents, and must not throw.
 */
using System.Diagnostics;
using SmileClinic.Engine.Files;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Tests.Files;

public sealed class SafeYamlTests
{
    [Theory]
    [MemberData(nameof(HostileYaml.Cases), MemberType = typeof(HostileYaml))]
    public void Hostile_yaml_is_refused_quickly_with_a_reason(string name, string yaml, string reason)
    {
        var watch = Stopwatch.StartNew();
        Assert.False(SafeYaml.TryLoad(yaml, out var documents, out var problem), name);
        Assert.Empty(documents);
        Assert.Contains(reason, problem.Reason);
        Assert.True(problem.Line > 0, $"{name}: the problem has a line");
        // The bound is generous for a slow machine, yet catches a loader that really expands the
        // alias bomb.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{name} took {watch.Elapsed}");
    }

    /// <summary>
    /// Lines and columns count from 1: in the second case two spaces stand before the tab, so it is
    /// in column 3. In the third case the closing brace that meets an open list is the 13th
    /// character.
    /// </summary>
    [Theory]
    // The tab is on the third line; the scanner on its own points at the first.
    [InlineData("states:\n  a: 1\n\tb: 2\n", 3, 1)]
    [InlineData("x: 1\ny:\n  - 2\n  \t- 3\n", 4, 3)]
    [InlineData("a: {b: [1, 2}\n", 1, 13)]
    // An unclosed list is reported on its own line, where the reader stopped.
    [InlineData("a: 1\nb: [1, 2\nc: 3\n", 2, 6)]
    public void A_syntax_error_is_placed_on_its_own_line_and_column(string yaml, int line, int column)
    {
        Assert.False(SafeYaml.TryLoad(yaml, out _, out var problem));
        Assert.Equal((line, column), (problem.Line, problem.Column));
    }

    /// <summary>
    /// MaxDepth itself is still read. One level more asks DeepLists for MaxDepth lists, which the
    /// top-level mapping pushes past the limit.
    /// </summary>
    [Theory]
    [InlineData(SafeYaml.MaxDepth - 1, true)]
    [InlineData(SafeYaml.MaxDepth, true)]
    [InlineData(SafeYaml.MaxDepth + 1, false)]
    public void Nesting_is_read_up_to_the_limit(int levels, bool read)
    {
        // The top-level mapping is one level; the lists make up the rest.
        Assert.Equal(read, SafeYaml.TryLoad(HostileYaml.DeepLists(levels - 1), out _, out _));
    }

    [Theory]
    // A duplicate key stops the document builder on line 2; the nesting on line 3 is past the limit.
    [InlineData("a: 1\na: 2\n", false)]
    [InlineData("a: 1\na: 2\n", true)]
    public void A_broken_limit_further_down_is_the_reason_even_when_the_document_fails_earlier(string head, bool deepTail)
    {
        var yaml = head + (deepTail ? "b: " + new string('[', SafeYaml.MaxDepth + 1) + new string(']', SafeYaml.MaxDepth + 1) + "\n" : "b: 1\n");
        Assert.False(SafeYaml.TryLoad(yaml, out var documents, out var problem));
        Assert.Empty(documents);
        // The reason is shortened to 'nested' when it matches and kept whole otherwise, so a
        // failure shows the actual text.
        if (deepTail) Assert.Equal(("nested", 3), (problem.Reason.Contains("nested more than") ? "nested" : problem.Reason, problem.Line));
        else Assert.Equal((false, 2), (problem.Reason.Contains("nested"), problem.Line));
    }

    [Fact]
    public void Aliases_that_stay_within_the_limits_are_read_and_shared()
    {
        const string yaml = "base: &b { wave: sine, pitch: 440 }\nlayers: [*b, *b]\n";
        Assert.True(SafeYaml.TryLoad(yaml, out var documents, out _));
        var layers = (YamlSequenceNode)((YamlMappingNode)documents[0].RootNode)["layers"];
        Assert.Equal(2, layers.Children.Count);
        Assert.Equal("440", ((YamlScalarNode)((YamlMappingNode)layers[1])["pitch"]).Value);
    }

    [Fact]
    public void An_alias_that_expands_past_the_node_limit_is_refused_where_an_equal_text_without_it_is_not()
    {
        // An alias counts as a full copy of the 1000-item list. With N as MaxNodes / 1000, the
        // first text stands for N - 1 copies including the anchored list, leaving room for the
        // keys and outer lists. The second stands for N + 2 copies, which is past the limit,
        // although its text is just three aliases longer.
        var list = "[" + string.Join(", ", Enumerable.Repeat("1", 1000)) + "]";
        var within = $"a: &a {list}\nb: [" + string.Join(", ", Enumerable.Repeat("*a", SafeYaml.MaxNodes / 1000 - 2)) + "]\n";
        var past = $"a: &a {list}\nb: [" + string.Join(", ", Enumerable.Repeat("*a", SafeYaml.MaxNodes / 1000 + 1)) + "]\n";
        Assert.True(SafeYaml.TryLoad(within, out _, out var p1), p1.Reason);
        Assert.False(SafeYaml.TryLoad(past, out _, out _));
    }
}
