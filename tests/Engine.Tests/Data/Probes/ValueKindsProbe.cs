using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using Color = SmileClinic.Engine.Mathematics.Color;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>One field of every kind a data file can set, named the way game components name them.</summary>
public sealed class ValueKindsProbe : Component
{
    public bool isOpen;
    public int count = 7;
    public float speed;
    public double ratio;
    public string label = "default";
    public Mood mood;
    public Vector2 offset;
    public Vector3 target3;
    public Color tint = Color.White;
    public int? limit;
    public SceneObject? linked;
    public ProbeMarker? marker;
    public Component? anyComponent;
    public Sprite? icon;
    public AudioClip? sound;
    public ProbeController? controller;
    public List<int> numbers = new();
    public float[] weights = [];
    public List<string> words = new();
    public List<SceneObject> waypoints = new();
    public List<ProbeMarker> markers = new();
    public List<ProbeBinding> bindings = new();
    public Sprite[] frames = [];

    [RuntimeState] public bool isBusy;

    /// <summary>An engine-style PascalCase property, written in a file by its declared name "Title".</summary>
    public string Title { get; set; } = "";
}
