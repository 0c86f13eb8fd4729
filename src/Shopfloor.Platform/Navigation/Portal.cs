using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>The edge two pieces of the surface share: the neighbour's index and the segment from <see cref="A"/> to <see cref="B"/> (ground x, z).</summary>
internal readonly record struct Portal(int Neighbour, Vector2 A, Vector2 B);
