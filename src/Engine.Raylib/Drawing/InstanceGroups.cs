using System.Numerics;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// A frame's draws that can go to the GPU together: the same mesh drawn with the same pass
/// settings (shader, colour, depth test, outline colour and width) by several renderers, such as
/// the people of one model. Each group keeps its members' world matrices in raylib's column order;
/// the group is drawn once, where its first member comes in the draw order. Room for a level's
/// crowd is made up front, so that nothing is allocated while people come into view.
/// </summary>
sealed class InstanceGroups
{
    public const int NONE = -1;

    const int INITIAL_GROUPS = 64;
    const int INITIAL_MEMBERS = 32;

    public readonly record struct Key(Mesh Mesh, string Shader, Color Color, float DepthTest, Color OutlineColor, float OutlineWidth);

    public sealed class Group
    {
        public Matrix4x4[] Transforms = new Matrix4x4[INITIAL_MEMBERS];
        public int Count;
        public bool Drawn;
    }

    readonly Dictionary<Key, int> indices = new(INITIAL_GROUPS);
    readonly List<Group> groups = new(INITIAL_GROUPS);
    int used;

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
            indices.Add(key, index);
        }
        var group = groups[index];
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Count * 2);
        }
        group.Transforms[group.Count++] = Matrix4x4.Transpose(localToWorld);
        return index;
    }

    public Group this[int index] => groups[index];
}
