/*
 * Declares the component types, asset and nested record that the scene file tests fill from JSON.
 * The field names are the JSON property names, so renaming one breaks the scenes that set it.
 * Everything holds the loaded values, and its event list calls into Receiver, whose log shows
 * which operations ran and with what arguments.
 */
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Data;

public enum Mood { Calm, Alert }

/// <summary>A record nested inside a component's fields.</summary>
public sealed class Entry
{
    public string name = "";
    /// <summary>
    /// Stays at 0.7 when an entry in the file leaves the volume out.
    /// </summary>
    public float volume = 0.7f;
    public Clip? clip;
}

public sealed class Clip : Asset
{
    public string file = "";
    public float length;
}

/// <summary>A component with one field of each kind a scene file can set.</summary>
public sealed class Everything : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string text = "";
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public LayerMask mask;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public Entry[] entries = Array.Empty<Entry>();
    public SceneObject? other;
    public Transform? anchor;
    public Receiver? receiver;
    public Clip? clip;
    public EventList onUse = new();
    /// <summary>
    /// Public, yet a scene file that names it is refused as if the field did not exist.
    /// </summary>
    [Hidden] public int hidden;
#pragma warning disable CS0649 // set by the scene file
    /// <summary>
    /// Private, but the attribute opens it to scene files; Secret lets the tests read the result.
    /// </summary>
    [Authored] private int secret;
#pragma warning restore CS0649
    public int Secret => secret;
}

public sealed class Receiver : Component
{
    /// <summary>
    /// Keeps the order of the calls and the converted arguments, such as "Take 4".
    /// </summary>
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("Hit");
    public void Take(int n) => Calls.Add($"Take {n}");
    public void Scale(float f) => Calls.Add($"Scale {f}");
    public void Say(string s) => Calls.Add($"Say {s}");
    public void Toggle(bool b) => Calls.Add($"Toggle {b}");
}
