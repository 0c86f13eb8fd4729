using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>A colour and named float properties. Renderers that share a material change together.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public string name { get; }
    public Color color { get; set; }

    /// <summary>Drawn in its own colour without light (effects, signs, icons).</summary>
    public bool unlit { get; set; }

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Material Clone(string? newName = null)
    {
        var copy = new Material(newName ?? name, color) { unlit = unlit };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }

    public override string ToString() => name;
}
