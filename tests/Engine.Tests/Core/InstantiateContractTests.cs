/*
 * Pins what Runtime.Instantiate copies. The copy gets its own objects, components, collections and
 * plain data; references to things inside the template are redirected to their counterparts in the
 * copy, while references to things outside stay shared. Fields marked RuntimeState are not carried
 * over. Each test prepares a template, copies it and inspects the copy, the journal or both.
 */
using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

public sealed class InstantiateContractTests
{
    /// <summary>
    /// Not an engine object, so it shows that plain classes held in a field are copied too, with
    /// the references inside them redirected.
    /// </summary>
    public sealed class Step
    {
        public string Label = "";
        public SceneObject? Target;
    }

    private sealed class Tool : Behaviour
    {
        public SceneObject? Tip;
        public Tool? Partner;
        public SceneObject? Outside;
        public List<int> Counts = new();
        public List<SceneObject> Parts = new();
        public SceneObject[] PartArray = Array.Empty<SceneObject>();
        public Step Plan = new();
        public int Power;
        [RuntimeState] public int Uses;
        /// <summary>
        /// Starts at -1 so that a value from Awake can be told apart from one that was never set.
        /// </summary>
        [RuntimeState] public int AwakePower = -1;

        protected internal override void Awake() => AwakePower = Power;
    }

    private sealed class Partner : Behaviour { }

    private readonly EngineFixture _f = new();

    [Fact]
    public void A_copy_is_deep_with_references_inside_the_template_pointing_into_the_copy()
    {
        var outside = _f.Create("Shelf");
        var template = _f.Create("Drill");
        template.LocalPosition = new Vector3(1, 2, 3);
        template.Tag = "Tool";
        var tip = _f.Create("Tip", template);
        var handle = _f.Create("Handle", template);
        handle.SetActive(false);
        // Awake runs right here, while Power is still 0, so the template's AwakePower is 0. The 5
        // checked on the copy can only come from the copy's own Awake, run after Power was copied.
        var tool = template.AddComponent<Tool>();
        tool.Tip = tip;
        tool.Outside = outside;
        tool.Counts.AddRange(new[] { 1, 2 });
        tool.Parts.AddRange(new[] { tip, handle, outside });
        tool.PartArray = new[] { tip };
        tool.Plan = new Step { Label = "drill", Target = handle };
        tool.Power = 5;
        tool.Uses = 9;
        var partner = tip.AddComponent<Tool>();
        tool.Partner = partner;
        // Closes a cycle between two components, which the copy must reproduce without endless
        // recursion.
        partner.Partner = tool;

        var copy = _f.Runtime.Instantiate(template);
        var c = copy.GetComponent<Tool>()!;
        var copyTip = copy.FindChild("Tip")!;
        var copyHandle = copy.FindChild("Handle")!;

        Assert.NotSame(template, copy);
        Assert.Equal(("Drill", "Tool", new Vector3(1, 2, 3)), (copy.Name, copy.Tag, copy.LocalPosition));
        Assert.False(copyHandle.ActiveSelf);
        Assert.Same(copyTip, c.Tip);
        Assert.Same(outside, c.Outside);
        Assert.Same(copyTip.GetComponent<Tool>(), c.Partner);
        Assert.Same(c, c.Partner!.Partner);
        Assert.Equal(new[] { copyTip, copyHandle, outside }, c.Parts);
        Assert.Same(copyTip, c.PartArray[0]);
        Assert.NotSame(tool.Plan, c.Plan);
        Assert.Same(copyHandle, c.Plan.Target);
        Assert.Equal(5, c.Power);
        Assert.Equal(5, c.AwakePower); // configuration is in place before creation runs
        // The template holds 9, but the field is RuntimeState, so the copy starts from its
        // default.
        Assert.Equal(0, c.Uses);

        // Changes the copy's lists and then checks the template's, which shows that the two share
        // no storage.
        c.Counts.Add(3);
        c.Parts.Clear();
        Assert.Equal(new[] { 1, 2 }, tool.Counts);
        Assert.Equal(3, tool.Parts.Count);
        Assert.NotSame(tool.PartArray, c.PartArray);
    }

    [Fact]
    public void A_copy_under_a_parent_joins_it_and_a_disabled_behaviour_stays_disabled()
    {
        var template = _f.Create("Template");
        // Switched off only after AddComponent has returned, so the flag itself has to be copied
        // for the new probe to stay off. Its Updates count staying at 0 after a frame confirms
        // that.
        template.AddComponent<Probe>().Enabled = false;
        var parent = _f.Create("Tray");

        var copy = _f.Runtime.Instantiate(template, parent);
        _f.Step();

        Assert.Same(parent, copy.Parent);
        Assert.Equal("Tray/Template", copy.Path);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
        Assert.Equal(0, copy.GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_is_created_only_when_activated()
    {
        var template = _f.Create("Sleeping");
        template.AddComponent<Probe>();
        template.SetActive(false);
        // Drops the template's own entries, made while it was still active. The copy has the same
        // name, so they could not be told apart from the copy's.
        _f.TakeJournal();

        var copy = _f.Runtime.Instantiate(template);
        _f.Step();
        Assert.Empty(_f.Journal);

        copy.SetActive(true);
        Assert.Equal(new[] { "Sleeping.Awake", "Sleeping.OnEnable" }, _f.Journal);
        // Activating the copy must not wake the template.
        Assert.False(template.ActiveSelf);
    }
}
