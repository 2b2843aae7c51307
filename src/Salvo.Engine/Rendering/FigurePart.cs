using System.Numerics;

namespace Salvo.Engine.Rendering;

/// <summary>One primitive of a figure, in the figure's local frame; <see cref="Shade"/> darkens its colour.</summary>
public readonly record struct FigurePart(MeshKind Mesh, Matrix4x4 Local, float Shade = 1f);
