/*
 * Compares the draw list of a running game, whose walker reuses items between frames, with the
 * list of a new walker that reuses nothing. Fixture builds the scene, Changes names the edits made
 * to it, and Describe turns a list into text so that two lists can be compared exactly. A test
 * edits the scene, steps the host so that the running walker takes the edit in, and only then asks
 * Fresh for the expected text from the same scene state.
 */
using System.Globalization;
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.Rendering;

/// <summary>
/// The walker keeps what an unchanged sprite gave and the transforms keep their world matrices; after any change the
/// frame's list, masks and pointer targets must be exactly what a walk working everything out afresh gives.
/// </summary>
public class SceneWalkerReuseTests
{
    /// <summary>
    /// One solid and one see-through texture, so that the scene holds pictures that can hide others
    /// and pictures that cannot. The tests share them and must not alter them.
    /// </summary>
    private static readonly Texture2D Opaque = Texture2D.Solid(100, 100, Color.White, "opaque");
    private static readonly Texture2D SeeThrough = Texture2D.Solid(100, 100, new Color(1, 1, 1, 0.5f), "see-through");

    /// <summary>A world with a small hierarchy of sprites and a sprite mask, and a canvas with a clipped list of buttons.</summary>
    private sealed class Fixture
    {
        public HeadlessHost Host;
        public Camera Camera;
        public SpriteRenderer Parent, Child, Grandchild, Other, Backdrop;
        public RectTransform Content;
        public Image Row0, Row1;

        public GameRuntime Runtime => Host.Runtime;

        /// <summary>
        /// The fixture does not dispose its host; the caller has to, which is why each test puts
        /// f.Host in a using variable.
        /// </summary>
        public static Fixture Build()
        {
            var f = new Fixture { Host = TestGame.Start() };
            var rt = f.Host.Runtime;
            var cam = rt.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            f.Camera = cam.AddComponent<Camera>();
            f.Backdrop = f.Sprite("Backdrop", null, Opaque, -10, new Vector3(0, 0, 0), 20);
            f.Parent = f.Sprite("Parent", null, SeeThrough, 1, new Vector3(-1, 1, 0), 1);
            // Positions are relative to the parent: Child stands at (−1 + 1, 1) = (0, 1) in the
            // world, and Grandchild, under Child's scale of 0.5, at (0, 1.5). Three levels show
            // whether a change at the top reaches sprites that were not touched themselves.
            f.Child = f.Sprite("Child", f.Parent.transform, Opaque, 2, new Vector3(1, 0, 0), 0.5f);
            f.Grandchild = f.Sprite("Grandchild", f.Child.transform, SeeThrough, 3, new Vector3(0, 1, 0), 1);
            f.Other = f.Sprite("Other", null, SeeThrough, 2, new Vector3(2, -2, 0), 1);
            // Stands 40 units to the side, where the off-screen change also sends Other, so that
            // the culled count in the text has something to count.
            f.Sprite("Far", null, SeeThrough, 0, new Vector3(40, 0, 0), 1);
            // Hangs under Other, so moving Other must move the mask's corners too.
            var mask = rt.CreateObject("Mask", f.Other.transform).AddComponent<SpriteMask>();
            // The full name is needed because the method Sprite below hides the type of that name
            // inside this class.
            mask.sprite = Kestrin.Engine.Rendering.Sprite.Create(Opaque, 100);

            var canvas = f.Host.Canvas("Canvas").transform;
            var view = f.Host.Panel("View", canvas, 0, -400, 600, 500);
            view.gameObject.AddComponent<RectMask2D>();
            // Both rows hang under Content, so scrolling moves them with one assignment while the
            // mask on View stays where it is.
            f.Content = RectTransform.Of(rt.CreateObject("Content", view.transform));
            f.Row0 = f.Host.Button("Row0", f.Content.transform, 0, 150, 500, 200).GetComponent<Image>();
            f.Row1 = f.Host.Button("Row1", f.Content.transform, 0, -150, 500, 200).GetComponent<Image>();
            // Lets the running walker build and keep its items before a test changes anything; an
            // edit made before the first walk would find nothing stale to catch.
            f.Host.Step(3);
            return f;
        }

        private SpriteRenderer Sprite(string name, Transform parent, Texture2D texture, int order, Vector3 position, float scale)
        {
            var o = Runtime.CreateObject(name, parent);
            o.transform.LocalPosition = position;
            o.transform.LocalScale = new Vector3(scale, scale, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = Kestrin.Engine.Rendering.Sprite.Create(texture, 100);
            r.sortingOrder = order;
            return r;
        }
    }

    /// <summary>
    /// Each entry makes one edit and leaves the stepping to the test, except the copied material:
    /// its step in between lets the walker keep the shared material before reading the property
    /// swaps in a copy. A new entry must alter the described frame or be listed in Unseen. It must
    /// also run without throwing after any mix of the others, repeated ones included, because the
    /// long test applies them at random to one fixture: a row may already be hidden or without its
    /// picture by then.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["a parent moves"] = f => f.Parent.transform.LocalPosition += new Vector3(0.5f, -0.25f, 0),
        ["a parent turns"] = f => f.Parent.transform.LocalRotation = 30,
        ["a parent grows"] = f => f.Parent.transform.LocalScale = new Vector3(2, 1.5f, 1),
        ["a child turns"] = f => f.Child.transform.LocalRotation = -45,
        ["a child is placed in the world"] = f => f.Child.transform.Position = new Vector3(3, 3, 0),
        ["a child changes parent, staying put"] = f => f.Child.transform.SetParent(f.Other.transform),
        ["a child changes parent, moving with it"] = f => f.Child.transform.SetParent(f.Other.transform, false),
        ["a child goes to the root"] = f => f.Child.transform.SetParent(null, false),
        ["a subtree is disabled"] = f => f.Parent.gameObject.SetActive(false),
        ["a renderer is disabled"] = f => f.Child.enabled = false,
        ["a sorting order changes"] = f => f.Grandchild.sortingOrder = -20,
        ["a sorting layer changes"] = f => f.Other.sortingLayer = -1,
        ["a depth changes"] = f => f.Other.transform.LocalPosition = new Vector3(2, -2, 5),
        ["a colour changes"] = f => f.Child.color = new Color(1, 0, 0, 0.5f),
        ["a colour fades out"] = f => f.Grandchild.color = new Color(1, 1, 1, 0),
        ["a sprite changes"] = f => f.Child.sprite = Kestrin.Engine.Rendering.Sprite.Create(SeeThrough, 50),
        ["a sprite is flipped"] = f => f.Grandchild.flipX = true,
        ["a material is set"] = f => f.Child.sharedMaterial = new Material("Flash"),
        ["a material is copied on first use"] = f => { f.Child.sharedMaterial = new Material("Flash"); f.Host.Step(); _ = f.Child.material; },
        ["a mask interaction changes"] = f => f.Child.maskInteraction = SpriteMaskInteraction.VisibleInsideMask,
        ["the camera moves"] = f => f.Camera.transform.LocalPosition = new Vector3(1, 2, -10),
        ["the camera zooms"] = f => f.Camera.orthographicSize = 2,
        ["the camera turns"] = f => f.Camera.transform.LocalRotation = 10,
        ["a sprite goes off the screen"] = f => f.Other.transform.LocalPosition = new Vector3(40, 0, 0),
        ["a list scrolls"] = f => f.Content.anchoredPosition = new Vector2(0, 230),
        ["a row goes first"] = f => f.Row1.transform.SetAsFirstSibling(),
        ["a row is hidden"] = f => f.Row0.gameObject.SetActive(false),
        ["a row changes colour"] = f => f.Row0.color = new Color(0, 1, 0, 1),
        ["a row gets a mask of its own"] = f => f.Row0.gameObject.AddComponent<RectMask2D>(),
        ["a row loses its picture"] = f => f.Runtime.Destroy(f.Row0),
        ["a row loses its picture at once"] = f => f.Runtime.DestroyImmediate(f.Row0),
        ["a row becomes a canvas of its own"] = f => f.Row0.gameObject.AddComponent<Canvas>(),
        ["a list scrolls out of its mask"] = f => f.Content.anchoredPosition = new Vector2(0, 2000),
        ["hidden pictures are kept"] = f => f.Runtime.Walker.CullHidden = false,
    };

    /// <summary>Changes that leave the picture as it was.</summary>
    private static readonly HashSet<string> Unseen = new() { "nothing", "a child changes parent, staying put" };

    /// <summary>
    /// Hands out the names rather than the actions, so each case is reported under readable text,
    /// and a new entry in Changes becomes a case without further work.
    /// </summary>
    public static TheoryData<string> ChangeNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Changes.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void After_a_change_the_frame_is_what_a_fresh_walk_gives(string change)
    {
        var f = Fixture.Build();
        using var host = f.Host;
        // Kept as text, which later frames cannot alter, unlike a reference to the walker's list.
        string before = Describe(f.Runtime.Walker.List);
        Changes[change](f);
        host.Step();
        string after = Describe(f.Runtime.Walker.List);
        // Fresh runs after the step and does not advance the game, so both walkers see the same
        // moment.
        Assert.Equal(Fresh(f.Runtime), after);
        // The fixture must show every change, or the comparison above would prove nothing.
        if (!Unseen.Contains(change)) Assert.NotEqual(before, after);
        // And the frame after, with nothing changing, still agrees.
        host.Step();
        Assert.Equal(after, Describe(f.Runtime.Walker.List));
    }

    [Fact]
    public void A_subtree_disabled_and_enabled_again_is_drawn_where_it_now_stands()
    {
        var f = Fixture.Build();
        using var host = f.Host;
        f.Parent.gameObject.SetActive(false);
        host.Step();
        f.Parent.gameObject.SetActive(true);
        host.Step();
        // Enabled again, its renderers draw after others of the same order, as newly enabled ones do.
        Assert.Equal(Fresh(f.Runtime), Describe(f.Runtime.Walker.List));
        // Moved while hidden: it shows up where it was moved to.
        f.Parent.gameObject.SetActive(false);
        host.Step();
        f.Parent.transform.LocalPosition = new Vector3(-2, -1, 0);
        f.Child.transform.LocalRotation = 90;
        // The moves pass through a whole frame in which the subtree is not drawn. A walker that
        // noted changes only for drawn sprites would lose them here and later show the old places.
        host.Step();
        f.Parent.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(Fresh(f.Runtime), Describe(f.Runtime.Walker.List));
    }

    [Fact]
    public void Many_changes_over_many_frames_never_leave_a_stale_item()
    {
        var f = Fixture.Build();
        using var host = f.Host;
        var names = new List<string>(Changes.Keys);
        // The fixed seed repeats the same sequence of edits, so a failure can be run again.
        var random = new Random(3);
        for (int frame = 0; frame < 120; frame++)
        {
            // A moving parent every frame, and some other change now and then.
            f.Parent.transform.LocalPosition = new Vector3(MathF.Sin(frame * 0.1f), 1, 0);
            // Frames 0, 7, 14 up to 119 make 18 edits. They pile up, as the fixture is never
            // rebuilt, so later frames test combinations that the single-change cases do not
            // reach. The parent's position is set first, so an edit that shifts it lasts for one
            // frame.
            if (frame % 7 == 0) Changes[names[random.Next(names.Count)]](f);
            host.Step();
            Assert.Equal(Fresh(f.Runtime), Describe(f.Runtime.Walker.List));
        }
    }

    /// <summary>The same frame worked out by a walker that keeps nothing.</summary>
    private static string Fresh(GameRuntime rt)
    {
        // CullHidden is copied because one of the changes switches it off; with different settings
        // the lists would differ even with nothing stale.
        var walker = new SceneWalker(rt.Rendering, rt.Time) { ReuseUnchanged = false, CullHidden = rt.Walker.CullHidden };
        walker.Build();
        return Describe(walker.List);
    }

    /// <summary>Every field of every item, mask and pointer target, numbers written bit for bit.</summary>
    private static string Describe(DrawList list)
    {
        // The comparison sees only what is written here, so a field added to the draw list has to
        // be added to this text as well.
        var s = new System.Text.StringBuilder();
        s.Append("camera ").Append(list.HasCamera).Append(" background ").Append(list.Background).Append(" culled ").Append(list.Culled).AppendLine();
        // Taken by read-only reference, which spares a copy of each item. The order of the list is
        // part of the text, so a wrong drawing order fails too.
        foreach (ref readonly var i in list.Items)
        {
            // A missing source, texture or material adds empty text instead of throwing. The
            // material's hash code stands beside its shader name because a copy has the same name,
            // and a kept item still holding the shared material would otherwise look right.
            s.Append(i.Kind).Append(' ').Append(i.Source?.gameObject.name).Append(' ').Append(i.Texture?.name)
                .Append(" corners ").Append(V(i.A)).Append(V(i.B)).Append(V(i.C)).Append(V(i.D))
                .Append(" uv ").Append(F(i.Uv.U0)).Append(F(i.Uv.V0)).Append(F(i.Uv.U1)).Append(F(i.Uv.V1))
                .Append(" colours ").Append(i.ColorA).Append(i.ColorB)
                .Append(" material ").Append(i.Material?.shaderName).Append(i.Material == null ? "" : "#" + i.Material.GetHashCode())
                .Append(" clip ").Append(C(i.Clip)).Append(" mask ").Append(i.MaskInteraction).Append(" order ").Append(i.SortingOrder)
                .Append(" matrix ").Append(F(i.Transform.M11)).Append(F(i.Transform.M12)).Append(F(i.Transform.M21))
                .Append(F(i.Transform.M22)).Append(F(i.Transform.M31)).Append(F(i.Transform.M32))
                .Append(" opaque ").Append(i.Opaque).Append(F(i.OpaqueV0)).Append(F(i.OpaqueV1)).AppendLine();
        }
        foreach (ref readonly var m in list.Masks)
            s.Append("mask ").Append(m.Mask.gameObject.name).Append(' ').Append(m.Active).Append(V(m.A)).Append(V(m.B)).Append(V(m.C)).Append(V(m.D)).AppendLine();
        // Pointer targets are compared apart from the pictures, since a button drawn in the right
        // place could still take taps at its old one.
        foreach (ref readonly var h in list.Hits)
            s.Append("hit ").Append(h.Target.name).Append(' ').Append(h.Graphic.GetType().Name).Append(V(h.A)).Append(V(h.B)).Append(V(h.C)).Append(V(h.D))
                .Append(" clip ").Append(C(h.Clip)).AppendLine();
        return s.ToString();
    }

    /// <summary>
    /// The round-trip format gives different values different text, so there is no tolerance: a
    /// reused number must equal the fresh one exactly. The invariant culture keeps the decimal
    /// point the same on every machine, and the leading space keeps neighbouring numbers apart, as
    /// in " 1 0.5".
    /// </summary>
    private static string F(float x) => " " + x.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector2 v) => " (" + F(v.X) + F(v.Y) + ")";
    private static string C(ClipRect c) => F(c.X0) + F(c.Y0) + F(c.X1) + F(c.Y1);
}
