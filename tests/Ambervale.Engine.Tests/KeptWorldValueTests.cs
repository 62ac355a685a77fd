/*
 * Compares the world matrix, rotation and inverse read from live transforms with values recomputed
 * from local ones. Both tests build a tree, change it and hand it to AllMatchFresh, which climbs
 * to the root through FreshMatrix and FreshRotation. That check also reads the values under test,
 * so running it before a change gives the change something to make stale. One test takes named
 * changes one at a time, the other mixes random changes with partial reads.
 */
using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// Transforms keep their world matrix and rotation between reads. Whatever is changed anywhere in
/// a small tree, every kept value must stay exactly (bit for bit) what a fresh computation from the
/// local values gives.
/// </summary>
public class KeptWorldValueTests
{
    /// <summary>
    /// System.Numerics uses row vectors, so the local matrix stands on the left and the parent's on
    /// the right. The recursion reads LocalMatrix only, since using WorldMatrix would compare the
    /// kept value with itself. Grouping matters too: float products are not associative, and the
    /// comparison allows no tolerance.
    /// </summary>
    private static Matrix4x4 FreshMatrix(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * FreshMatrix(t.Parent);

    /// <summary>
    /// Quaternions multiply the other way round from the matrices here: the parent is on the left.
    /// Each level below the root is normalised, while a root returns its local rotation untouched,
    /// and the rounding must agree at every level.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    private static void AllMatchFresh(IReadOnlyList<Transform> all, string after)
    {
        foreach (var t in all)
        {
            // A destroyed transform has no value to check, but the survivors in the same list
            // still do.
            if (!t.Object.IsAlive) continue;
            Assert.True(FreshMatrix(t).Equals(t.WorldMatrix), $"{t.Object.Name}: kept world matrix is stale after {after}");
            Assert.True(FreshRotation(t).Equals(t.Rotation), $"{t.Object.Name}: kept rotation is stale after {after}");
            Matrix4x4.Invert(FreshMatrix(t), out var inverse);
            Assert.True(inverse.Equals(t.WorldToLocalMatrix), $"{t.Object.Name}: kept inverse is stale after {after}");
        }
    }

    public static TheoryData<string> Changes() => new()
    {
        "root local position", "root local rotation", "root local scale", "root euler angles",
        "middle world position", "middle world rotation", "middle local rotation",
        "leaf to root with world pose", "leaf to root without", "middle under other",
        "other under leaf", "middle destroyed", "root rotation to -0",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_leaves_no_stale_kept_value(string change)
    {
        var world = NewWorld();
        var root = world.CreateObject("root", new Vector3(1, 2, 3));
        root.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var middle = world.CreateObject("middle", new Vector3(0.5f, 0, -1), root.Transform);
        // An uneven scale above a leaf turned by 45 degrees shears the leaf's world matrix, so it
        // cannot be rebuilt from a position, a rotation and a scale alone.
        middle.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var leaf = world.CreateObject("leaf", new Vector3(0, 1, 0), middle.Transform);
        leaf.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var other = world.CreateObject("other", new Vector3(-4, 0, 2));
        other.Transform.LocalEulerAngles = new Vector3(0, -30, 5);
        var all = new[] { root.Transform, middle.Transform, leaf.Transform, other.Transform };
        AllMatchFresh(all, "building"); // every value is kept now

        switch (change)
        {
            case "root local position": root.Transform.LocalPosition = new Vector3(7, 0, 1); break;
            case "root local rotation": root.Transform.LocalRotation = Transform.FromEuler(0, 90, 0); break;
            case "root local scale": root.Transform.LocalScale = new Vector3(3); break;
            case "root euler angles": root.Transform.LocalEulerAngles = new Vector3(5, 5, 5); break;
            case "middle world position": middle.Transform.Position = new Vector3(9, 9, 9); break;
            case "middle world rotation": middle.Transform.Rotation = Transform.FromEuler(40, 0, 0); break;
            case "middle local rotation": middle.Transform.LocalRotation = Transform.FromEuler(0, 0, 80); break;
            case "leaf to root with world pose": leaf.Transform.SetParent(null, true); break;
            case "leaf to root without": leaf.Transform.SetParent(null, false); break;
            case "middle under other": middle.Transform.SetParent(other.Transform, false); break;
            // Makes the longest chain, root, middle, leaf, other, so the later change to the root
            // has to reach three levels down.
            case "other under leaf": other.Transform.SetParent(leaf.Transform, true); break;
            case "middle destroyed": world.Destroy(middle); break;
            case "root rotation to -0":
                root.Transform.LocalRotation = Quaternion.Identity;
                AllMatchFresh(all, "identity");
                // As floats -0 equals 0, so this rotation compares equal to the identity just read
                // although its bits differ.
                root.Transform.LocalRotation = new Quaternion(-0f, 0f, 0f, 1f);
                break;
        }

        AllMatchFresh(all, change);
        // A second change below a freshly read tree is seen as well.
        leaf.Transform.LocalPosition += new Vector3(0, 0, 1);
        // The leaf has just moved, so where it still hangs below the root it is out of date both
        // through itself and through its ancestor.
        root.Transform.LocalScale *= 0.5f;
        AllMatchFresh(all, change + " and two more");
    }

    [Fact]
    public void Many_random_changes_in_a_deep_tree_keep_every_value_exact()
    {
        var world = NewWorld();
        // A fixed seed repeats the same tree and steps, so a failing step number can be
        // reproduced.
        var random = new Random(23);
        var all = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            // The test for i == 0 must come first, because indexing the empty list would throw.
            // Later objects become roots about one time in four.
            var parent = i == 0 || random.Next(4) == 0 ? null : all[random.Next(all.Count)];
            all.Add(world.CreateObject("t" + i, new Vector3(i, 0, 0), parent).Transform);
        }
        // Gives values from -2 up to 2, so the angles below, multiplied by 90, span -180 to 180
        // degrees.
        float R() => (float)(random.NextDouble() * 4 - 2);
        for (int step = 0; step < 400; step++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = Transform.FromEuler(R() * 90, R() * 90, R() * 90); break;
                case 2: t.LocalScale = new Vector3(R(), 1, R()); break;
                case 3: t.Position = new Vector3(R(), R(), R()); break;
                case 4: t.Rotation = Transform.FromEuler(0, R() * 90, 0); break;
                case 5:
                    var p = all[random.Next(all.Count)];
                    // Putting a transform under itself or its own descendant would close a loop,
                    // and the recursion in FreshMatrix would never reach a root.
                    if (!p.IsSelfOrDescendantOf(t)) t.SetParent(p, random.Next(2) == 0);
                    break;
            }
            // Read only some values, so that kept and stale ones mix in the tree.
            var read = all[random.Next(all.Count)];
            _ = read.WorldMatrix;
            if (step % 3 == 0) _ = all[random.Next(all.Count)].WorldToLocalMatrix;
            // A full check refreshes everything it reads, so it runs only on every seventh step
            // and leaves the mixed state alone in between.
            if (step % 7 == 0) AllMatchFresh(all, "step " + step);
        }
        AllMatchFresh(all, "the last step");
    }
}
