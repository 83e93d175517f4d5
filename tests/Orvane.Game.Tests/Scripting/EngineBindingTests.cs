/*
 * Runs script functions against the engine's vectors, rotations and scene nodes and compares the
 * notes they leave with an expected list. Probe builds a small node tree and hands it to the
 * script through test_root and test_gone; a test then runs one or two functions by name. The notes
 * are positional, so a note added to or moved in the script source needs the same change in the
 * matching list.
 */
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Tests.Scripting;

/// <summary>Vectors, rotations and scene objects as a script works with them.</summary>
public sealed class EngineBindingTests
{
    private const string Source = """
        func void Vectors() {
            var v = NewVector3(3.0, 4.0, 0.0);
            note_num(v.len);
            note_num(v.len2);
            note_num(v.normalized.len);
            note_num(NewVector3(0.000001, 0.0, 0.0).normalized.len);
            note_num(NewVector3(0.00001, 0.0, 0.0).normalized.len);
            var copy = v;
            copy.x = 5.0;
            note_num(v.x);
            note_num(copy.x);
            var fresh = new Vector3();
            note_num(fresh.x + fresh.y + fresh.z);
            var a = NewVector3(1.0, 0.0, 0.0);
            note(string(a.Equals(NewVector3(1.000001, 0.0, 0.0))));
            note(string(a.Equals(NewVector3(1.00001, 0.0, 0.0))));
            note_num(a.Angle(NewVector3(-1.0, 0.0, 0.0)));
            note_num(a.Angle(NewVector3(0.0, 1.0, 0.0)));
            note_num(a.Angle(new Vector3()));
            note_num(a.Add(v).x);
            note_num(a.Sub(v).y);
            note_num(v.Mult(2.0).y);
        }

        func void Rotations() {
            var zero = new Quaternion();
            note_num(zero.angles.x + zero.angles.y + zero.angles.z);
            note_num(NewQuaternion(0.0, 0.0, -90.0).angles.z);
            var q = NewQuaternion(0.0, 0.0, 90.0);
            var turned = q.Mult(NewVector3(1.0, 0.0, 0.0));
            note_num(turned.x);
            note_num(turned.y);
            note_num(q.Add(q).angles.z);
            var r = new Quaternion();
            r.angles = NewVector3(0.0, 45.0, 0.0);
            note_num(r.angles.y);
            note_num(NewVector3(0.0, 0.0, 1.0).look_rot.angles.y);
        }

        func void Scene() {
            var root = test_root();
            var tr = root.transform;
            note(tr.FindChild("a/b").gameObject.name);
            note(tr.FindChildRecursive("b").gameObject.name);
            note(string(tr.FindChildRecursive("") == null));
            note(tr.FindChildRecursive("root").gameObject.name);
            note_num(float(tr.child_count));
            note(tr.ChildAt(0).gameObject.name);
            var found = root.GetComponentInChildren(typeof(Button));
            note(found.gameObject.name);
            note(string(root.GetComponentInChildren(typeof(Button), false) == null));
            var button = found as Button;
            button.interactable = false;
            note(string(button.interactable));
            note(found.GetComponentInParent(typeof(Transform)).gameObject.name);
            note(string(EngineObject.Equals(tr.gameObject, root)));
            var a = tr.FindChild("a").gameObject;
            a.SetActive(2 == 2);
            note(string(a.activeSelf));
            var p = tr.FindChild("a").position;
            p.x = 50.0;
            note_num(tr.FindChild("a").position.x);
            tr.FindChild("a").position = p;
            note_num(tr.FindChild("a").position.x);
        }

        func void Gone() {
            note(string(EngineObject.Equals(test_gone(), null)));
            note(string(EngineObject.NotEquals(test_root(), null)));
        }

        func void OutOfRange() { test_root().transform.ChildAt(7); }
        """;

    private readonly Node _root = new("root");
    private readonly Node _gone = new("gone");

    /// <summary>
    /// Builds root with child a and grandchild b. Call it once per test: a second call would hang
    /// another a under the same _root, and child_count would no longer be 1.
    /// </summary>
    private ScriptProbe Probe()
    {
        var a = new Node("a", _root);
        a.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        var b = new Node("b", a);
        b.AddComponent<Button>();
        // With b inactive, the default component search still has to find its button, while the
        // search with false has to return null.
        b.SetActive(false);
        // The C# reference stays non-null after Destroy, yet the script must see the object as
        // equal to null.
        _gone.Destroy();
        return new ScriptProbe(Source, (t, game) =>
        {
            t.Func("test_root", game.Engine.GameObject, () => _root);
            t.Func("test_gone", game.Engine.GameObject, () => _gone);
        });
    }

    [Fact]
    public void Vectors_keep_their_thresholds_and_copy_semantics()
    {
        var notes = Probe().Run("Vectors");
        // A length of 0.00001 already normalises to zero, not to 1. Equals accepts a difference of
        // 0.000001 in x and rejects 0.00001. The 3 and 5 show that copy = v makes a separate
        // vector, and the angle to a zero vector is 0 rather than an error.
        Assert.Equal(["5", "25", "1", "0", "0", "3", "5", "0", "1", "0", "180", "90", "0", "4", "-4", "8"], notes);
    }

    [Fact]
    public void Rotations_turn_vectors_and_read_back_positive_angles()
    {
        var notes = Probe().Run("Rotations");
        // Angles read back in positive form, so -90 becomes 270. Turning (1, 0, 0) by 90 degrees
        // about z gives (0, 1, 0), and Add combines two 90 degree turns into 180.
        Assert.Equal(["0", "270", "0", "1", "180", "45", "0"], notes);
    }

    [Fact]
    public void Scene_objects_are_found_by_path_and_type_and_moved_only_by_whole_assignment()
    {
        var notes = Probe().Run("Scene");
        // The closing 1 and 50 are a's x: changing p.x only alters a copy, so it stays 1 until the
        // whole vector is assigned back.
        Assert.Equal(["b", "b", "1", "root", "1", "a", "b", "1", "0", "b", "1", "1", "1", "50"], notes);
    }

    [Fact]
    public void A_destroyed_object_equals_none_and_a_bad_child_index_fails_the_script()
    {
        var probe = Probe();
        Assert.Equal(["1", "1"], probe.Run("Gone"));
        // The root has one child, so index 7 is out of range.
        Assert.ThrowsAny<Exception>(() => probe.Run("OutOfRange"));
    }
}
