using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Navigation;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The F3 overlay: the walkable surface as last built (each piece filled and outlined), the grown
/// obstacle footprints, and every enabled agent's body and the rest of its path. Drawn over the
/// world without depth testing, so nothing hides it.
/// </summary>
internal sealed class NavigationDebugView
{
    // Just above the ground, so the overlay lies on the floor.
    private const float Lift = 0.03f;

    private static readonly Raylib_cs.Color PieceFill = new(40, 170, 255, 60);
    private static readonly Raylib_cs.Color PieceEdge = new(40, 170, 255, 200);
    private static readonly Raylib_cs.Color ObstacleEdge = new(255, 60, 60, 255);
    private static readonly Raylib_cs.Color AgentBody = new(255, 230, 40, 255);
    private static readonly Raylib_cs.Color PathLine = new(255, 140, 0, 255);

    public bool Visible { get; private set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>Draws the overlay; call inside the world's 3D mode.</summary>
    public void Draw(NavigationWorld navigation)
    {
        if (!Visible) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var surface = navigation.Surface;
        float y = (surface?.Height ?? 0f) + Lift;
        if (surface != null)
        {
            foreach (var piece in surface.Pieces) Fill(piece, y, PieceFill);
            foreach (var piece in surface.Pieces) Outline(piece, y, PieceEdge);
            foreach (var obstacle in surface.Obstacles) Outline(obstacle, y, ObstacleEdge);
        }
        var agents = navigation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (agent.isActiveAndEnabled) DrawAgent(agent, y);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static void DrawAgent(NavMeshAgent agent, float y)
    {
        var p = agent.transform.position;
        var at = new Vector3(p.X, y, p.Z);
        DrawCircle3D(at, agent.radius, Vector3.UnitX, 90f, AgentBody);
        var corners = agent.Corners;
        var from = at;
        for (int c = agent.CornerIndex; c < corners.Length; c++)
        {
            var to = new Vector3(corners[c].X, y, corners[c].Y);
            DrawLine3D(from, to, PathLine);
            from = to;
        }
    }

    private static void Fill(GroundRect r, float y, Raylib_cs.Color color)
    {
        var a = new Vector3(r.minX, y, r.minZ);
        var b = new Vector3(r.maxX, y, r.minZ);
        var c = new Vector3(r.maxX, y, r.maxZ);
        var d = new Vector3(r.minX, y, r.maxZ);
        DrawTriangle3D(a, c, b, color);
        DrawTriangle3D(a, d, c, color);
    }

    private static void Outline(GroundRect r, float y, Raylib_cs.Color color)
    {
        var a = new Vector3(r.minX, y, r.minZ);
        var b = new Vector3(r.maxX, y, r.minZ);
        var c = new Vector3(r.maxX, y, r.maxZ);
        var d = new Vector3(r.minX, y, r.maxZ);
        DrawLine3D(a, b, color);
        DrawLine3D(b, c, color);
        DrawLine3D(c, d, color);
        DrawLine3D(d, a, color);
    }
}
