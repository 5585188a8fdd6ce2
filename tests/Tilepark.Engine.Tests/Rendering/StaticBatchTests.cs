/*
 * Drives a DrawList frame by frame and compares its two outputs: the instanced batches, for shapes
 * drawn on their own, and the static draws, which name index ranges in merged meshes. Scene holds
 * the world, the camera and one list, and Settle runs frames until still shapes have merged. Many
 * tests then change something and call list.Build without a step, to show that the very next build
 * reacts. Instanced, StaticVertices and Colors read the outputs back.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

/// <summary>
/// What stands still is drawn from its block's merged meshes, what moves or changes is drawn on
/// its own, and nothing is ever drawn both ways or where it no longer is.
/// </summary>
public class StaticBatchTests
{
    // The camera of the culling tests: at the origin looking along +z, 16:9; at z = 10 the view is
    // about 10.3 units either side.
    private sealed class Scene
    {
        public readonly World world = TestWorld.Create();
        public readonly Camera camera;
        /// <summary>
        /// One list serves the whole test, so what an earlier build left in it is there for the
        /// next.
        /// </summary>
        public readonly DrawList list = new();

        public Scene()
        {
            world.screen.Resize(1280, 720);
            camera = world.CreateObject("camera").AddComponent<Camera>();
            camera.fieldOfView = 60f;
            camera.farClipPlane = 500f;
        }

        /// <summary>One frame: the world steps, then the list is built as the renderer builds it.</summary>
        public void Frame()
        {
            world.Step(TestWorld.Dt);
            list.Build(world, camera);
        }

        /// <summary>
        /// Enough frames for whatever stands still to join its block and the block to be remade;
        /// twice for what left a block before (it waits twice as long).
        /// </summary>
        public void Settle(int waits = 1)
        {
            // The two extra frames leave room for joining and remaking. A shape that has left a
            // block once is still waiting after Settle(), and has joined after Settle(waits: 2).
            for (int i = 0; i < waits * StaticBatches.StableFrames + 2; i++)
            {
                Frame();
            }
        }

        public GameObject Cube(Vector3 at, Color? color = null)
        {
            GameObject obj = world.CreateObject("cube");
            obj.transform.position = at;
            obj.AddComponent<MeshRenderer>().color = color ?? Color.white;
            return obj;
        }
    }

    /// <summary>The world positions of the vertices the static draws name.</summary>
    private static List<Vector3> StaticVertices(DrawList list)
    {
        var at = new List<Vector3>();
        foreach (StaticDraw d in list.staticOpaque.Concat(list.staticSeeThrough))
        {
            // Triangles share vertices, so each is taken once per draw. The set is new for each
            // draw because indices count from the start of that draw's mesh.
            var seen = new HashSet<int>();
            // Walks the draw's range and not the whole mesh, so merged shapes that are not drawn
            // this time don't appear.
            for (int i = d.indexStart; i < d.indexStart + d.indexCount; i++)
            {
                int v = d.mesh.indices[i];
                if (seen.Add(v))
                {
                    // Positions are stored flat, three floats to a vertex: vertex 2 starts at
                    // index 6.
                    at.Add(new Vector3(d.mesh.positions[3 * v], d.mesh.positions[3 * v + 1], d.mesh.positions[3 * v + 2]));
                }
            }
        }
        return at;
    }

    private static List<Vector3> Instanced(DrawList list)
    {
        var at = new List<Vector3>();
        foreach (DrawBatch b in list.batches)
        {
            for (int i = 0; i < b.count; i++)
            {
                at.Add(b.matrices[i].Translation);
            }
        }
        return at;
    }

    /// <summary>The unit cube's corners around a centre, as the static meshes hold them.</summary>
    private static void AssertStaticCubeAt(DrawList list, Vector3 centre)
    {
        List<Vector3> drawn = StaticVertices(list);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(drawn);
        // Taking absolute values folds all eight corners onto (0.5, 0.5, 0.5): around (0, 0, 10),
        // the corner (-0.5, 0.5, 9.5) becomes just that. A vertex of some other merged shape would
        // fail, so this also shows that nothing else is drawn statically.
        Assert.All(drawn, p => Assert.True(Vector3.Distance(Vector3.Abs(p - centre), new Vector3(0.5f)) < 1e-4f, $"{p} is not a corner of the cube at {centre}"));
    }

    [Fact]
    public void AStillShapeJoinsItsBlockAndIsThenDrawnOnlyFromIt()
    {
        var s = new Scene();
        s.Cube(new Vector3(0f, 0f, 10f));

        // One frame is too short a wait, so the cube is still drawn on its own.
        s.Frame();
        Assert.Equal([new Vector3(0f, 0f, 10f)], Instanced(s.list));
        Assert.Empty(s.list.staticOpaque);

        s.Settle();
        Assert.Empty(Instanced(s.list));
        Assert.Equal(0, s.list.instanceCount);
        AssertStaticCubeAt(s.list, new Vector3(0f, 0f, 10f));
        Assert.Equal(1, s.list.staticPartCount);
    }

    [Fact]
    public void AMovedShapeLeavesItsBlockAtOnceAndJoinsAgainWhereItStands()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();

        cube.transform.position = new Vector3(3f, 1f, 12f);
        // Built without a step, so the move has to be noticed by the build.
        s.list.Build(s.world, s.camera);

        // The same build that sees the move draws it on its own and no longer from the block.
        Assert.Equal([new Vector3(3f, 1f, 12f)], Instanced(s.list));
        Assert.Empty(StaticVertices(s.list));

        s.Settle(waits: 2);
        Assert.Empty(Instanced(s.list));
        AssertStaticCubeAt(s.list, new Vector3(3f, 1f, 12f));
    }

    [Fact]
    public void AMergedChildLeavesWhenItsParentMoves()
    {
        var s = new Scene();
        GameObject house = s.world.CreateObject("house");
        house.transform.position = new Vector3(0f, 0f, 10f);
        GameObject roof = s.Cube(Vector3.Zero);
        roof.transform.SetParent(house.transform, false);
        roof.transform.localPosition = new Vector3(0f, 1f, 0f);
        s.Settle();
        AssertStaticCubeAt(s.list, new Vector3(0f, 1f, 10f));

        // The roof's local position does not change here. What counts is where it ends up in the
        // world, at (0 + 2, 1, 10).
        house.transform.position = new Vector3(2f, 0f, 10f);
        s.list.Build(s.world, s.camera);

        Assert.Equal([new Vector3(2f, 1f, 10f)], Instanced(s.list));
        Assert.Empty(StaticVertices(s.list));
    }

    [Fact]
    public void ATurnedOrScaledShapeLeavesItsBlockToo()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();

        // A turn leaves the position as it was, so comparing positions alone would miss it.
        cube.transform.localEulerAngles = new Vector3(0f, 30f, 0f);
        s.list.Build(s.world, s.camera);
        Assert.Single(Instanced(s.list));
        Assert.Empty(StaticVertices(s.list));

        s.Settle();
        cube.transform.localScale = new Vector3(2f, 1f, 1f);
        s.list.Build(s.world, s.camera);
        Assert.Single(Instanced(s.list));
        Assert.Empty(StaticVertices(s.list));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void ARemovedOrHiddenShapeIsNoLongerDrawn(string how)
    {
        var s = new Scene();
        GameObject keep = s.Cube(new Vector3(-2f, 0f, 10f));
        GameObject gone = s.Cube(new Vector3(2f, 0f, 10f));
        s.Settle();
        // Makes sure the cube was really drawn from a block first; its corners lie 0.866 from its
        // centre. Without this the checks below could pass for nothing.
        Assert.Contains(StaticVertices(s.list), p => Vector3.Distance(p, gone.transform.position) < 1f);

        switch (how)
        {
            case "destroy":
                s.world.Destroy(gone);
                break;
            case "deactivate":
                gone.SetActive(false);
                break;
            default:
                gone.GetComponent<MeshRenderer>()!.enabled = false;
                break;
        }
        // A whole frame and not just a build, so that the world steps after Destroy.
        s.Frame();

        // The cube that stays must not fall back to being drawn on its own.
        Assert.Empty(Instanced(s.list));
        AssertStaticCubeAt(s.list, keep.transform.position);
    }

    [Fact]
    public void AMovingPartIsDrawnWhereItIsEveryFrameWhileItsStillParentIsMerged()
    {
        var s = new Scene();
        GameObject ride = s.Cube(new Vector3(0f, 0f, 10f));
        GameObject arm = s.world.CreateObject("arm", ride.transform);
        arm.transform.localPosition = new Vector3(2f, 0f, 0f);
        arm.AddComponent<MeshRenderer>().shape = PrimitiveShape.Sphere;
        arm.AddComponent<Turner>();

        // Runs well past the usual wait, so an arm wrongly taken for still would have been merged
        // by the end.
        for (int i = 0; i < 3 * StaticBatches.StableFrames; i++)
        {
            s.Frame();
            Matrix4x4 drawn = Assert.Single(s.list.batches, b => b.count > 0 && b.shape == PrimitiveShape.Sphere).matrices[0];
            // Compared exactly: the matrix drawn must be this frame's, not one from an earlier
            // frame.
            Assert.Equal(arm.transform.localToWorldMatrix, drawn);
        }
        // The body stood still the whole time: it is merged, the arm never is.
        AssertStaticCubeAt(s.list, new Vector3(0f, 0f, 10f));
        Assert.Equal(1, s.list.instanceCount);
    }

    private sealed class Turner : Component
    {
        /// <summary>
        /// Three degrees a step at a distance of 2 moves the arm by about 0.1, so it is never
        /// still. The object must have a parent.
        /// </summary>
        protected internal override void Update() => transform.RotateAround(transform.parent!.position, Vector3.UnitY, 3f);
    }

    [Fact]
    public void ReplacingAGroupsPartsRemakesItsBlock()
    {
        var s = new Scene();
        GameObject house = s.world.CreateObject("house");
        house.transform.position = new Vector3(0f, 0f, 10f);
        var group = house.AddComponent<MeshGroup>();
        group.parts = [new MeshPart(PrimitiveShape.Cube, Color.red, true, Matrix4x4.Identity)];
        s.Settle();
        // The colour is baked into the vertices as bytes, so a single distinct entry means the
        // whole mesh is red.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Assert.Single(Colors(s.list)));

        // An upgrade: a taller body in another colour, and a roof.
        group.parts =
        [
            new MeshPart(PrimitiveShape.Cube, Color.blue, true, Matrix4x4.CreateScale(1f, 2f, 1f)),
            new MeshPart(PrimitiveShape.Cone, Color.green, true, Matrix4x4.CreateTranslation(0f, 1.5f, 0f)),
        ];
        s.list.Build(s.world, s.camera);
        Assert.Empty(StaticVertices(s.list));
        // Both new parts are drawn on their own at once, while the old body is gone from the
        // block.
        Assert.Equal(2, s.list.instanceCount);
        Assert.Contains(s.list.batches, b => b.count == 1 && b.color == Color.blue && b.shape == PrimitiveShape.Cube);

        // The group has just left its block, so it needs the doubled wait.
        s.Settle(waits: 2);
        Assert.Equal(0, s.list.instanceCount);
        Assert.Equal(2, s.list.staticPartCount);
        // Sorted by the green byte, which is 0 for blue and 255 for green, to fix the order of the
        // two.
        Assert.Equal(new[] { new byte[] { 0, 0, 255, 255 }, new byte[] { 0, 255, 0, 255 } }, Colors(s.list).OrderBy(c => c[1]));
    }

    [Fact]
    public void ChangingARenderersLookRemakesItsBlock()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f), Color.red);
        s.Settle();

        // Nothing moves here. Since colours are baked into the merged vertices, a new look must
        // take the shape out just as a move does.
        cube.GetComponent<MeshRenderer>()!.color = Color.green;
        s.list.Build(s.world, s.camera);

        DrawBatch b = Assert.Single(s.list.batches, b => b.count > 0);
        Assert.Equal(Color.green, b.color);
        Assert.Empty(StaticVertices(s.list));
    }

    /// <summary>The colours of the vertices the static draws name.</summary>
    private static List<byte[]> Colors(DrawList list)
    {
        var colors = new List<byte[]>();
        foreach (StaticDraw d in list.staticOpaque)
        {
            for (int i = d.indexStart; i < d.indexStart + d.indexCount; i++)
            {
                int v = d.mesh.indices[i];
                // Four bytes to a vertex: vertex 2 covers bytes 8 to 11.
                colors.Add(d.mesh.colors[(4 * v)..(4 * v + 4)]);
            }
        }
        // Arrays compare by reference, so the bytes are put into a tuple to find equal colours.
        return colors.DistinctBy(c => (c[0], c[1], c[2], c[3])).ToList();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(14f, 0f, 10f, false)] // off to the right
    [InlineData(10.8f, 0f, 10f, true)] // its centre just out, a corner still in
    [InlineData(0f, 9f, 10f, false)] // above
    public void ABlockIsDrawnWhenAnyOfItMayShow(float x, float y, float z, bool drawn)
    {
        var s = new Scene();
        s.Cube(new Vector3(x, y, z));
        s.Settle();

        Assert.Equal(drawn, StaticVertices(s.list).Count > 0);
        // Holds for the hidden cubes too: a still shape outside the view merges like any other,
        // and is then in neither output.
        Assert.Empty(Instanced(s.list));
    }

    [Fact]
    public void ABlockAtTheEdgeOfTheViewDrawsOnlyTheObjectsTheViewMayShow()
    {
        var s = new Scene();
        // Both in the block from x = 8 to 12; the second lies wholly right of the view.
        s.Cube(new Vector3(9f, 0f, 10f));
        // Spans x from 11.4 to 12.4, while at its back, z = 10.5, the view ends at about 10.8.
        s.Cube(new Vector3(11.9f, 0f, 10f));
        s.Settle();

        AssertStaticCubeAt(s.list, new Vector3(9f, 0f, 10f));
        // Counts what is merged, drawn or not: two parts here although one cube is drawn.
        Assert.Equal(2, s.list.staticPartCount);
    }

    [Fact]
    public void AFarBlockDrawsCoarseRoundsAndDropsItsSmallShapes()
    {
        var s = new Scene();
        // The cylinder is about 0.85 across its bounding sphere: some 106 pixels at 5 units, and
        // 6.6 at 80, which is enough to be kept but small enough to be coarse.
        s.list.smallestPixels = 5f;
        s.list.coarsePixels = 40f;
        foreach (float z in new[] { 5f, 80f })
        {
            GameObject obj = s.world.CreateObject("tower");
            obj.transform.position = new Vector3(0f, 0f, z);
            obj.AddComponent<MeshGroup>().parts =
            [
                new MeshPart(PrimitiveShape.Cylinder, Color.white, true, Matrix4x4.CreateScale(0.6f)),
                // A bolt: 0.1 across, about 12 pixels at 5 units and under one at 80.
                new MeshPart(PrimitiveShape.Sphere, Color.red, true, Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
            ];
        }
        s.Settle();

        // A depth of 50 parts the two towers, which stand at 5 and 80.
        StaticDraw[] near = s.list.staticOpaque.Where(d => d.depth < 50f).ToArray();
        StaticDraw[] far = s.list.staticOpaque.Where(d => d.depth > 50f).ToArray();
        Assert.All(near, d => Assert.False(d.mesh.coarse));
        Assert.All(far, d => Assert.True(d.mesh.coarse));
        // The near bolt is only about 12 pixels, under coarsePixels, yet it is expected in full:
        // the level of detail goes with the mesh and not with the single shape.
        int fullTriangles = ShapeMeshes.Build(PrimitiveShape.Cylinder).triangleCount + ShapeMeshes.Build(PrimitiveShape.Sphere).triangleCount;
        // Three indices to a triangle. This also fails if there were no near draws, which the
        // Assert.All above would let pass.
        Assert.Equal(fullTriangles, near.Sum(d => d.indexCount) / 3);
        // Far away: the bolt is gone and the cylinder has fewer sides.
        Assert.Equal(ShapeMeshes.BuildCoarse(PrimitiveShape.Cylinder).triangleCount, far.Sum(d => d.indexCount) / 3);
    }

    [Fact]
    public void ABlockTooBigForSixteenBitIndicesIsSplitIntoSeveralMeshes()
    {
        var s = new Scene();
        GameObject obj = s.world.CreateObject("heap");
        // The spheres are laid out 40 to a row, 0.05 apart, so the heap spans x from 0.5 to 2.45
        // and about 2.1 in height, small enough to stay in one block.
        obj.transform.position = new Vector3(0.5f, 0f, 10.5f);
        // 1,700 spheres of 42 vertices: more than 65,535 vertices in one block.
        obj.AddComponent<MeshGroup>().parts = Enumerable.Range(0, 1700)
            .Select(i => new MeshPart(PrimitiveShape.Sphere, Color.white, true, Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(i % 40 * 0.05f, i / 40 * 0.05f, 0f)))
            .ToArray();
        s.Settle();

        StaticMesh[] meshes = s.list.staticOpaque.Select(d => d.mesh).Distinct().ToArray();
        // 1,700 * 42 is 71,400 vertices, so one mesh can't hold them. With 38 vertices or fewer to
        // a sphere they would fit, and the test would no longer force a split.
        Assert.True(meshes.Length >= 2);
        Assert.All(meshes, m => Assert.InRange(m.vertexCount, 1, ushort.MaxValue));
        // Indices count from the start of their own mesh, so those after the split must begin
        // again at zero.
        Assert.All(meshes, m => Assert.All(m.indices, i => Assert.InRange(i, 0, m.vertexCount - 1)));
        // Shapes are neither lost nor counted in two meshes at the split.
        Assert.Equal(1700, meshes.Sum(m => m.partCount));
        Assert.Equal(1700 * ShapeMeshes.Build(PrimitiveShape.Sphere).triangleCount, s.list.staticTriangleCount);
    }

    [Fact]
    public void SeeThroughAndUnlitShapesAreMergedIntoTheirOwnMeshes()
    {
        var s = new Scene();
        GameObject obj = s.world.CreateObject("house");
        obj.transform.position = new Vector3(0f, 0f, 10f);
        obj.AddComponent<MeshGroup>().parts =
        [
            new MeshPart(PrimitiveShape.Cube, Color.white, true, Matrix4x4.Identity),
            new MeshPart(PrimitiveShape.Plane, new Color(0f, 0f, 0f, 0.3f), false, Matrix4x4.CreateScale(0.2f)),
            new MeshPart(PrimitiveShape.Sphere, Color.yellow, false, Matrix4x4.CreateScale(0.3f)),
        ];
        s.Settle();

        // The plane is the one part with an alpha below 1, and goes into a mesh of its own.
        StaticDraw clear = Assert.Single(s.list.staticSeeThrough);
        Assert.True(clear.mesh.seeThrough);
        Assert.Equal(4, clear.mesh.vertexCount);
        // Unlit shapes carry a zero normal, lit ones a unit one.
        StaticMesh solid = s.list.staticOpaque.Select(d => d.mesh).Distinct().Single();
        var lengths = Enumerable.Range(0, solid.vertexCount)
            .Select(v => new Vector3(solid.normals[3 * v], solid.normals[3 * v + 1], solid.normals[3 * v + 2]).Length())
            .ToArray();
        // The 24 vertices of the cube; the sphere's are counted below with an exact zero, not a
        // tolerance.
        Assert.Equal(24, lengths.Count(l => MathF.Abs(l - 1f) < 1e-4f));
        Assert.Equal(ShapeMeshes.Build(PrimitiveShape.Sphere).vertexCount, lengths.Count(l => l == 0f));
    }

    [Fact]
    public void AnOutlinedMergedObjectKeepsItsHull()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();

        // Added directly, the outline shows without SetConstant, unlike one made by Outline.Of.
        cube.AddComponent<Outline>();
        s.Frame();

        // An outline does not push the object out of its block: the body stays merged while the
        // hull is drawn from its matrix.
        AssertStaticCubeAt(s.list, new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(0f, 0f, 10f), Assert.Single(s.list.outlineBatches, b => b.count > 0).matrices[0].Translation);
    }

    [Fact]
    public void ACopyOfAMergedObjectStartsOnItsOwn()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();

        GameObject copy = s.world.Instantiate(cube, new Vector3(2f, 0f, 10f), Quaternion.Identity);
        s.list.Build(s.world, s.camera);

        Assert.Equal([new Vector3(2f, 0f, 10f)], Instanced(s.list));
        AssertStaticCubeAt(s.list, new Vector3(0f, 0f, 10f));
        // The copy has never left a block, so the single wait is enough.
        s.Settle();
        Assert.Empty(Instanced(s.list));
        Assert.Equal(2, s.list.staticPartCount);
        // Each renderer needs its own membership. One carried over by copying would tie both cubes
        // to the same place in the block.
        Assert.NotSame(cube.GetComponent<MeshRenderer>()!.staticMember, copy.GetComponent<MeshRenderer>()!.staticMember);
    }

    [Fact]
    public void TwoDrawListsOfOneWorldDrawTheSame()
    {
        var s = new Scene();
        s.Cube(new Vector3(0f, 0f, 10f));
        GameObject moving = s.Cube(new Vector3(2f, 0f, 10f));
        var second = new DrawList();
        for (int i = 0; i < StaticBatches.StableFrames + 2; i++)
        {
            // Even 0.01 a frame counts as moving and keeps this cube out of the block.
            moving.transform.position += new Vector3(0f, 0.01f, 0f);
            s.Frame();
            // Built after the first list with no step between, so both see the same state of the
            // world.
            second.Build(s.world, s.camera);
        }

        Assert.Equal(Instanced(s.list), Instanced(second));
        Assert.Equal(StaticVertices(s.list).Count, StaticVertices(second).Count);
        Assert.Single(Instanced(second));
        AssertStaticCubeAt(second, new Vector3(0f, 0f, 10f));
    }

    [Fact]
    public void ARemadeBlockHandsBackTheMeshesTheRendererUploaded()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();
        StaticMesh uploaded = s.list.staticOpaque[0].mesh;
        // Any object will do: a non-null upload marks the mesh as taken by a renderer.
        uploaded.upload = new object();

        cube.transform.position += Vector3.UnitX;
        s.list.Build(s.world, s.camera);
        // The renderer holds something for this mesh, so the list must hand it back when the block
        // drops it.
        Assert.Equal([uploaded], s.list.retiredStatics);
        // Emptied here so that the last check sees just what the second move hands back.
        s.list.retiredStatics.Clear();

        // Meshes no renderer took are simply let go: a headless run keeps nothing.
        s.Settle(waits: 2);
        cube.transform.position += Vector3.UnitX;
        s.list.Build(s.world, s.camera);
        Assert.Empty(s.list.retiredStatics);
    }

    [Fact]
    public void WithTheBatchesOffEverythingIsDrawnOnItsOwn()
    {
        var s = new Scene();
        // Set before the first build, so nothing has been merged yet.
        s.list.staticBatching = false;
        s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();

        Assert.Single(Instanced(s.list));
        Assert.Empty(s.list.staticOpaque);
    }

    [Fact]
    public void SomethingThatKeepsStoppingWaitsLongerEachTimeBeforeItJoinsAgain()
    {
        var s = new Scene();
        GameObject cube = s.Cube(new Vector3(0f, 0f, 10f));
        s.Settle();
        Assert.Empty(Instanced(s.list));

        cube.transform.position += Vector3.UnitY * 0.1f;
        s.Settle();
        // After leaving once the cube must wait 2 * StableFrames. Settle ran StableFrames + 2
        // frames, which is too few.
        Assert.Single(Instanced(s.list));
        // Brings the total to 2 * StableFrames + 2, enough for the doubled wait and the remaking
        // of the block.
        for (int i = 0; i < StaticBatches.StableFrames; i++)
        {
            s.Frame();
        }
        Assert.Empty(Instanced(s.list));
        AssertStaticCubeAt(s.list, new Vector3(0f, 0.1f, 10f));
    }
}
