using System.Numerics;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// A frame's draws that can go to the GPU together: the same mesh drawn with the same pass
/// settings (shader, colour, depth test, outline colour and width, whether it marks the stencil
/// for an outline) by several renderers, such as the people of one model. Each group keeps its
/// members' world matrices in raylib's column order; the group is drawn once, where its first
/// member comes in the draw order. A group whose members all scale uniformly may be drawn with
/// the cheaper normals of <see cref="VertexVariant.InstancedUniformScale"/>. Room for a level's
/// crowd is made up front, groups and members, so that nothing is allocated while people (of
/// every shirt and coarser version) come into view.
/// </summary>
sealed class InstanceGroups
{
    public const int NONE = -1;

    const int INITIAL_GROUPS = 128;
    const int INITIAL_MEMBERS = 32;

    // Squared axis lengths that differ, and axes that lean together, by this share of the squared
    // scale still count as uniform: a normal then turns less than a hundredth of a degree off.
    const float UNIFORM_SCALE_TOLERANCE = 1e-4f;

    public readonly record struct Key(Mesh Mesh, string Shader, Color Color, float DepthTest, Color OutlineColor, float OutlineWidth, bool Marks = false);

    public sealed class Group
    {
        public Matrix4x4[] Transforms = new Matrix4x4[INITIAL_MEMBERS];
        public int Count;
        public bool Drawn;

        /// <summary>Whether every member's matrix is a rotation (or mirror) times one positive scale.</summary>
        public bool UniformScale;
    }

    readonly Dictionary<Key, int> indices = new(INITIAL_GROUPS);
    readonly List<Group> groups = new(INITIAL_GROUPS);
    int used;

    public InstanceGroups()
    {
        for (var i = 0; i < INITIAL_GROUPS; i++)
        {
            groups.Add(new Group());
        }
    }

    public void Clear()
    {
        indices.Clear();
        used = 0;
    }

    /// <summary>Adds a member's world matrix (engine order) to the group of its key; returns the group's index.</summary>
    public int Add(in Key key, in Matrix4x4 localToWorld)
    {
        if (!indices.TryGetValue(key, out var index))
        {
            index = used++;
            if (index == groups.Count)
            {
                groups.Add(new Group());
            }
            var fresh = groups[index];
            fresh.Count = 0;
            fresh.Drawn = false;
            fresh.UniformScale = true;
            indices.Add(key, index);
        }
        var group = groups[index];
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Count * 2);
        }
        group.Transforms[group.Count++] = Matrix4x4.Transpose(localToWorld);
        group.UniformScale &= ScalesUniformly(localToWorld);
        return index;
    }

    /// <summary>Whether the matrix's 3×3 part is a rotation or mirror times one positive scale, within float rounding.</summary>
    public static bool ScalesUniformly(in Matrix4x4 matrix)
    {
        var x = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var y = new Vector3(matrix.M21, matrix.M22, matrix.M23);
        var z = new Vector3(matrix.M31, matrix.M32, matrix.M33);
        var scale = x.LengthSquared();
        var tolerance = scale * UNIFORM_SCALE_TOLERANCE;
        return scale > 0f
            && MathF.Abs(y.LengthSquared() - scale) <= tolerance && MathF.Abs(z.LengthSquared() - scale) <= tolerance
            && MathF.Abs(Vector3.Dot(x, y)) <= tolerance && MathF.Abs(Vector3.Dot(x, z)) <= tolerance && MathF.Abs(Vector3.Dot(y, z)) <= tolerance;
    }

    public Group this[int index] => groups[index];
}
