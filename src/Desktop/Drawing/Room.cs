/*
 * Builds the surroundings as one mesh of coloured quads, each made flat, then turned into place
 * with the vertices added since a remembered index. The painter draws this mesh without writing
 * depth, so order alone decides what covers what: walls first, then the floor, then its lines.
 */
using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>The calm, dark room around the user: a floor ruled in metres and walls that fade upward.</summary>
internal static class Room
{
    /// <summary>From the middle of the room to a wall, in metres.</summary>
    public const int Reach = 7;

    private const float WallHeight = 4f;
    private const float LineWidth = 0.012f;

    private static readonly Color FloorColor = new(0.075f, 0.095f, 0.13f);
    private static readonly Color LineColor = new(0.15f, 0.2f, 0.28f);
    private static readonly Color WallColor = new(0.1f, 0.135f, 0.195f);

    /// <summary>
    /// Also the colour a frame is cleared to, so the walls' upper edges melt into the background.
    /// </summary>
    public static Color Darkness => new(0.03f, 0.042f, 0.068f);

    /// <summary>The room's triangles, back to front.</summary>
    public static UiMesh BuildMesh()
    {
        var mesh = new UiMesh();
        for (var wall = 0; wall < 4; wall++)
        {
            var first = mesh.Vertices.Count;
            mesh.AddQuad(new Rect(-Reach, 0f, 2 * Reach, WallHeight), WallColor.ToColor32());
            // Recolours the quad's second and third vertices, its upper edge, so the colour fades
            // between floor and top.
            for (var top = first + 1; top <= first + 2; top++)
            {
                mesh.Vertices[top] = mesh.Vertices[top] with { Color = Darkness.ToColor32() };
            }

            // The wall is pushed out 7 metres before it is turned by 0, 90, 180 or 270 degrees;
            // the other order would leave all four in the same plane.
            mesh.TransformFrom(first, Matrix4x4.CreateTranslation(0f, 0f, Reach) * Matrix4x4.CreateRotationY(wall * MathF.PI / 2f));
        }

        var floor = mesh.Vertices.Count;
        mesh.AddQuad(new Rect(-Reach, -Reach, 2 * Reach, 2 * Reach), FloorColor.ToColor32());
        // Both ends count, which gives 15 lines each way, from -7 to 7, each centred on its metre.
        for (var metre = -Reach; metre <= Reach; metre++)
        {
            mesh.AddQuad(new Rect(metre - LineWidth / 2f, -Reach, LineWidth, 2 * Reach), LineColor.ToColor32());
            mesh.AddQuad(new Rect(-Reach, metre - LineWidth / 2f, 2 * Reach, LineWidth), LineColor.ToColor32());
        }

        mesh.TransformFrom(floor, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return mesh;
    }
}
