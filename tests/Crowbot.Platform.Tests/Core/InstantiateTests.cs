/*
 * Checks what EngineObject.Instantiate copies and where the references in the copy point. Linked
 * holds one field of each interesting kind, and the tests fill it in on a source object, copy that
 * object and compare the two. A reference into the copied tree must lead to the matching object in
 * the copy, while one leading out of the tree must stay as it was.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain object inside a list, neither component nor game object, so remapping has to descend
    /// into list elements and their fields.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public GameObject? target;
        public float value;
    }

    public sealed class Linked : Behaviour
    {
        public GameObject? inner;
        public Transform? innerTransform;
        public Linked? sibling;
        public GameObject? outer;
        public GameObject[] list = Array.Empty<GameObject>();
        public List<Record> records = new();
        public int number;
        public SceneEvent onHit = new();
        public int hits;
        /// <summary>
        /// Excluded from copying by its attribute: the source holds 99 and the copy must start at
        /// 0.
        /// </summary>
        [NonSerialized] public int runtimeState;
        public float seenInAwake;

        /// <summary>
        /// Keeps the value present when Awake runs, which shows whether fields were copied before
        /// or after it.
        /// </summary>
        protected override void Awake() => seenInAwake = number;

        public void Hit() => hits++;
    }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_keep_references_outside()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("enemy");
        var body = new GameObject("body", template.transform);
        var root = template.AddComponent<Linked>();
        var other = body.AddComponent<Linked>();
        root.inner = body;
        root.innerTransform = body.transform;
        root.sibling = other;
        root.outer = outside;
        root.list = new[] { body, outside };
        root.records.Add(new Record { target = body, value = 2f });
        root.number = 7;
        root.runtimeState = 99;
        // Bound to the component in the template. The copy's event must call the copied component
        // instead, or a hit on one enemy would count on the template.
        root.onHit.AddPersistentListener(other.Hit);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.GetComponent<Linked>()!;
        GameObject copiedBody = copy.transform.GetChild(0).gameObject;

        Assert.NotSame(template, copy);
        Assert.Same(copiedBody, c.inner);
        Assert.Same(copiedBody.transform, c.innerTransform);
        Assert.Same(copiedBody.GetComponent<Linked>(), c.sibling);
        Assert.Same(outside, c.outer);
        Assert.Same(copiedBody, c.list[0]);
        Assert.Same(outside, c.list[1]);
        // The list itself must be new; a shared one would let a change in the copy alter its
        // source.
        Assert.NotSame(root.records, c.records);
        Assert.Same(copiedBody, c.records[0].target);
        Assert.Equal(7, c.number);
        // The value 7 proves that the fields were in place before Awake of the copy ran; otherwise
        // it would be 0.
        Assert.Equal(7f, c.seenInAwake);
        Assert.Equal(0, c.runtimeState);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.True(copy.activeInHierarchy);
        Assert.False(template.activeInHierarchy);

        c.onHit.Invoke();
        Assert.Equal(1, copiedBody.GetComponent<Linked>()!.hits);
        Assert.Equal(0, other.hits);
    }

    [Fact]
    public void An_inactive_child_stays_inactive_in_the_copy_and_the_parent_argument_is_used()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("t");
        var child = new GameObject("fx", template.transform);
        child.SetActive(false);
        var copy = EngineObject.Instantiate(template, new Vector3(11, 0, 0), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The position passed in is in world space: 11 under a parent at 10 leaves a local x of 1.
        Assert.Equal(new Vector3(1, 0, 0), copy.transform.localPosition);
        Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("live");
        var l = go.AddComponent<Linked>();
        l.number = 3;
        // The source here is a live object, not a template. Passing a component copies its whole
        // game object, and the result is the counterpart of that component.
        Linked copy = EngineObject.Instantiate(l);
        Assert.NotSame(l, copy);
        Assert.Equal(3, copy.number);
        Assert.NotSame(go, copy.gameObject);
    }
}
