/*
 * Tests how instance groups decide whether their matrices scale uniformly, first for single
 * matrices and then for a group that collects several under one key.
 */
using System.Numerics;
using Engine.RaylibBackend.Drawing;

namespace Engine.Tests.Raylib;

public sealed class InstanceGroupsTests
{
    /// <summary>
    /// The tolerance lies between the two stretched rows: a factor of 1.00001 on one axis still
    /// passes, 1.01 does not. The sheared row has axes of nearly equal length (1 and about 1.001)
    /// but a dot product of 0.05, so they are not at right angles.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Matrices => new()
    {
        { "identity", Matrix4x4.Identity, true },
        { "turned, scaled by 3 and moved", Matrix4x4.CreateScale(3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.9f) * Matrix4x4.CreateTranslation(5f, -2f, 40f), true },
        { "mirrored", Matrix4x4.CreateScale(-2f, 2f, 2f) * Matrix4x4.CreateRotationY(0.4f), true },
        { "a float rounding apart", Matrix4x4.CreateScale(1f, 1f, 1.00001f) * Matrix4x4.CreateRotationX(1.2f), true },
        { "stretched by a hundredth", Matrix4x4.CreateScale(1f, 1f, 1.01f) * Matrix4x4.CreateRotationX(1.2f), false },
        { "squashed flat", Matrix4x4.CreateScale(2f, 2f, 0f), false },
        { "sheared", new Matrix4x4(1f, 0f, 0f, 0f, 0.05f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f), false },
        { "collapsed", Matrix4x4.CreateScale(0f), false },
    };

    [Theory]
    [MemberData(nameof(Matrices))]
    public void AMatrixScalesUniformlyOnlyAsARotationOrMirrorTimesOneScale(string name, Matrix4x4 matrix, bool uniform) =>
        Assert.True(InstanceGroups.ScalesUniformly(matrix) == uniform, name);

    [Fact]
    public void AGroupScalesUniformlyWhileEveryMemberDoesAndAgainAfterAClear()
    {
        var groups = new InstanceGroups();
        var key = new InstanceGroups.Key(PrimitiveMeshes.Box, "Standard", Color.White, 0f, default, 0f);

        var index = groups.Add(key, Matrix4x4.CreateScale(2f));
        Assert.True(groups[index].UniformScale);
        // The same key puts this matrix in the existing group, and one stretched member is enough
        // to turn the flag off for the whole group.
        groups.Add(key, Matrix4x4.CreateScale(1f, 2f, 1f));
        Assert.False(groups[index].UniformScale);

        groups.Clear();
        // The index is taken again because Clear drops the groups that earlier indices referred
        // to.
        index = groups.Add(key, Matrix4x4.Identity);
        Assert.True(groups[index].UniformScale);
    }
}
