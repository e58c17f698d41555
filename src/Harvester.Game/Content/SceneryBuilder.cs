using System.Numerics;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// The scenery of a level's look: patches of a second grass tone, a fence along the field's sides with
/// openings toward the buildings, trees, rocks and the season's props around the field. Every piece is a
/// plain object with mesh renderers and no collider, so it is drawn with the rest (many alike share one
/// instanced draw); what stands up from the ground (trees, rocks, the fence, hay bales, snowmen) is also
/// entered in the level's <see cref="SolidScenery"/>, which the harvester cannot drive through. Laid out by a
/// random of the level's own, so a level always looks the same and the game's random numbers are left alone.
/// </summary>
internal static class SceneryBuilder
{
    private const float GroundPatchHeight = 0.02f;

    /// <summary>The nearest a tree stands to the camera's side of the field (z below the field's first row).</summary>
    private const float NearSide = -2f;

    /// <param name="occluders">Takes every piece that can stand between the camera and the harvester.</param>
    /// <param name="solids">Takes the footprint of every piece the harvester must not drive through.</param>
    public static SceneObject Build(Engine engine, LevelData level, List<Occluder>? occluders = null, SolidScenery? solids = null)
    {
        var look = level.Look;
        var layout = new SceneryLayout(level);
        var random = new Random(level.Number * 7919 + 17);
        var root = engine.CreateObject("Scenery");
        float edge = 2f * (level.FieldWidth + level.FieldDepth);

        BuildMeadow(engine, root, layout, look, random, Count(2f, edge));
        BuildFence(engine, root, layout, look, random, solids);
        // Trees stand beside and beyond the field, never on the near side where the camera looks over them.
        Scatter(engine, root, layout, random, Count(look.TreeDensity, edge), 5f, 20f, 1.6f, (o, r) => Tree(o, look, r), occluders, solids, NearSide);
        Scatter(engine, root, layout, random, Count(look.RockDensity, edge), 3.5f, 24f, 1f, (o, r) => Rock(o, look, r), occluders, solids);
        if (look.Props != "none")
            Scatter(engine, root, layout, random, Count(look.PropDensity, edge), 3.5f, 14f, 1.2f, (o, r) => Prop(o, look, r), occluders, solids);
        return root;
    }

    /// <summary>More of one kind than this adds nothing to the picture, whatever the field's size.</summary>
    public const int MaxPiecesOfAKind = 1500;

    /// <summary>
    /// A part that lays no contact shadow: each piece of scenery lays one, under its widest part, since every
    /// blob is a draw of its own and a shadow per post or branch only muddies the ground.
    /// </summary>
    private static MeshRenderer Part(SceneObject owner, Vector3 size, Color color, Vector3 offset, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var r = SceneParts.Block(owner, size, color, offset, mesh);
        r.CastsShadow = false;
        return r;
    }

    /// <summary>The round shape of the scenery, of fewer faces than the round primitive (which stands in where the host has none).</summary>
    public const string BallMesh = "scenery/ball";

    private static MeshRenderer Ball(SceneObject owner, Vector3 size, Color color, Vector3 offset, bool castsShadow = false)
    {
        var r = SceneParts.Block(owner, size, color, offset, PrimitiveMesh.Sphere);
        r.MeshName = BallMesh;
        r.CastsShadow = castsShadow;
        return r;
    }

    private static int Count(float perTenMetres, float edge) => (int)Math.Min(MaxPiecesOfAKind, MathF.Round(perTenMetres * edge / 10f));

    /// <summary>Places <paramref name="count"/> things in the ring from <paramref name="near"/> to <paramref name="far"/> metres outside the field, where the layout leaves room.</summary>
    /// <param name="build">Builds the piece and returns the radius of its solid footprint (0 for a piece one drives over).</param>
    private static void Scatter(Engine engine, SceneObject root, SceneryLayout layout, Random random, int count, float near, float far,
        float radius, Func<SceneObject, Random, float> build, List<Occluder>? occluders, SolidScenery? solids, float nearest = float.NegativeInfinity)
    {
        int placed = 0;
        for (int attempt = 0; placed < count && attempt < count * 20; attempt++)
        {
            var p = PointInRing(layout, random, near, far);
            if (p.Y < nearest || !layout.IsClear(p, radius)) continue;
            var o = engine.CreateObject("Scenery Piece", root);
            o.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
            o.Transform.LocalEulerAngles = new Vector3(0f, random.Next(360), 0f);
            float solid = build(o, random);
            if (solid > 0f) solids?.AddCircle(p, solid);
            var occluder = o.AddComponent<Occluder>();
            occluders?.Add(occluder);
            placed++;
        }
    }

    /// <summary>A point between <paramref name="near"/> and <paramref name="far"/> metres outside the field's rectangle, spread evenly along its edge.</summary>
    private static Vector2 PointInRing(SceneryLayout layout, Random random, float near, float far)
    {
        float w = layout.HalfWidth, d = layout.Depth;
        float along = (float)random.NextDouble() * 2f * (2f * w + d);
        float outward = near + (float)random.NextDouble() * (far - near);
        if (along < 2f * w) return new Vector2(-w + along, -outward);
        along -= 2f * w;
        if (along < 2f * w) return new Vector2(-w + along, d + outward);
        along -= 2f * w;
        return along < d ? new Vector2(-w - outward, along) : new Vector2(w + outward, along - d);
    }

    private static void BuildMeadow(Engine engine, SceneObject root, SceneryLayout layout, LevelLook look, Random random, int count)
    {
        if (look.Meadow == look.Grass) return;
        var meadow = engine.CreateObject("Meadow", root);
        int placed = 0;
        for (int attempt = 0; placed < count && attempt < count * 10; attempt++)
        {
            var p = PointInRing(layout, random, 2f, layout.Reach);
            float size = 3f + (float)random.NextDouble() * 5f;
            // Patches may lie under buildings and ways: they are only grass of another tone.
            if (MathF.Abs(p.X) < layout.HalfWidth + 1.5f + size / 2f && p.Y > -1.5f - size / 2f && p.Y < layout.Depth + 1.5f + size / 2f) continue;
            var patch = engine.CreateObject("Meadow Patch", meadow);
            patch.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
            float stretch = 0.6f + (float)random.NextDouble() * 0.8f;
            var r = SceneParts.Block(patch, new Vector3(size, GroundPatchHeight, size * stretch), look.Meadow,
                new Vector3(0f, GroundPatchHeight / 2f + 0.001f * (placed % 5), 0f), PrimitiveMesh.Cylinder);
            r.CastsShadow = false;
            patch.Transform.LocalEulerAngles = new Vector3(0f, random.Next(180), 0f);
            placed++;
        }
    }

    /// <summary>Half the thickness of a fence's footprint, round its line: a stone wall is thicker than boards.</summary>
    private static float FenceHalfThickness(string fence) => fence == "stone" ? 0.4f : 0.15f;

    private static void BuildFence(Engine engine, SceneObject root, SceneryLayout layout, LevelLook look, Random random, SolidScenery? solids)
    {
        if (look.Fence == "none") return;
        var fence = engine.CreateObject("Fence", root);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            float x = side * (layout.HalfWidth + SceneryLayout.FenceGap);
            foreach (var (from, to) in layout.FenceRuns(side))
            {
                var run = engine.CreateObject("Fence Run", fence);
                run.Transform.LocalPosition = new Vector3(x, 0f, from);
                solids?.AddSegment(new Vector2(x, from), new Vector2(x, to), FenceHalfThickness(look.Fence));
                switch (look.Fence)
                {
                    case "picket": Picket(engine, run, to - from, look.FenceColor); break;
                    case "rail": Rail(engine, run, to - from, look.FenceColor); break;
                    case "stone": StoneWall(engine, run, to - from, look.FenceColor, random); break;
                }
            }
        }
    }

    /// <summary>White boards close together on two rails.</summary>
    private static void Picket(Engine engine, SceneObject run, float length, Color color)
    {
        int boards = Math.Clamp((int)(length / 0.5f) + 1, 2, MaxPiecesOfAKind);
        float step = length / (boards - 1);
        for (int i = 0; i < boards; i++)
        {
            var board = engine.CreateObject("Fence Post", run);
            board.Transform.LocalPosition = new Vector3(0f, 0f, i * step);
            Part(board, new Vector3(0.08f, 0.95f, 0.16f), color, new Vector3(0f, 0.475f, 0f));
            Part(board, new Vector3(0.08f, 0.12f, 0.12f), color, new Vector3(0f, 0.95f, 0f)).Rotation = Rotations.FromEuler(45f, 0f, 0f);
        }
        foreach (float y in (ReadOnlySpan<float>)[0.3f, 0.7f])
            Part(run, new Vector3(0.05f, 0.09f, length), color, new Vector3(PicketRailOffset, y, length / 2f));
    }

    /// <summary>The picket's rails run behind its boards.</summary>
    private const float PicketRailOffset = 0.07f;

    /// <summary>Stout posts with three rails, a farm's paddock fence.</summary>
    private static void Rail(Engine engine, SceneObject run, float length, Color color)
    {
        int posts = Math.Clamp((int)MathF.Ceiling(length / 2.5f) + 1, 2, MaxPiecesOfAKind);
        float step = length / (posts - 1);
        for (int i = 0; i < posts; i++)
        {
            var post = engine.CreateObject("Fence Post", run);
            post.Transform.LocalPosition = new Vector3(0f, 0f, i * step);
            Part(post, new Vector3(0.2f, 1.25f, 0.2f), color, new Vector3(0f, 0.625f, 0f));
        }
        var rail = Color.Lerp(color, Color.White, 0.12f);
        foreach (float y in (ReadOnlySpan<float>)[0.35f, 0.7f, 1.05f])
            Part(run, new Vector3(0.07f, 0.12f, length), rail, new Vector3(0f, y, length / 2f));
    }

    /// <summary>A low dry-stone wall: stones of a little varied size and tone.</summary>
    private static void StoneWall(Engine engine, SceneObject run, float length, Color color, Random random)
    {
        int stones = Math.Clamp((int)(length / 0.85f), 2, MaxPiecesOfAKind);
        float step = length / stones;
        for (int i = 0; i < stones; i++)
        {
            var stone = engine.CreateObject("Fence Post", run);
            stone.Transform.LocalPosition = new Vector3(0f, 0f, (i + 0.5f) * step);
            stone.Transform.LocalEulerAngles = new Vector3(0f, random.Next(-12, 13), random.Next(-6, 7));
            float h = 0.55f + (float)random.NextDouble() * 0.25f;
            var tone = Color.Lerp(color, (i & 1) == 0 ? Color.White : Color.Black, 0.08f + 0.08f * (float)random.NextDouble());
            Part(stone, new Vector3(0.75f, h, step * 1.05f), tone, new Vector3(0f, h / 2f, 0f));
            if ((i % 3) == 1)
                Part(stone, new Vector3(0.55f, 0.3f, step * 0.8f), Color.Lerp(color, Color.White, 0.15f), new Vector3(0f, h + 0.12f, 0f));
        }
    }

    /// <returns>The radius of the tree's solid footprint: most of its crown, which the harvester would plough into.</returns>
    private static float Tree(SceneObject o, LevelLook look, Random random)
    {
        float s = 0.75f + (float)random.NextDouble() * 0.4f;
        o.Transform.LocalScale = new Vector3(s, s, s);
        switch (look.Trees)
        {
            case "round":
            {
                Part(o, new Vector3(0.36f, 1.8f, 0.36f), look.Trunk, new Vector3(0f, 0.9f, 0f), PrimitiveMesh.Cylinder);
                // Round trees with a second colour mix the two: blossom among green, red among orange.
                var crown = look.LeavesAccent is Color accent && random.Next(2) == 0 ? accent : look.Leaves;
                Ball(o, new Vector3(2.7f, 2.4f, 2.7f), crown, new Vector3(0f, 2.7f, 0f), castsShadow: true);
                Ball(o, new Vector3(1.7f, 1.5f, 1.7f), Color.Lerp(crown, Color.White, 0.1f), new Vector3(0.5f, 3.6f, 0.3f));
                break;
            }
            case "pine":
            {
                Part(o, new Vector3(0.3f, 1.2f, 0.3f), look.Trunk, new Vector3(0f, 0.6f, 0f), PrimitiveMesh.Cylinder);
                SceneParts.Block(o, new Vector3(2.6f, 2.2f, 2.6f), look.Leaves, new Vector3(0f, 2f, 0f), PrimitiveMesh.Cone);
                Part(o, new Vector3(2f, 1.9f, 2f), look.Leaves, new Vector3(0f, 3.1f, 0f), PrimitiveMesh.Cone);
                // The top in the accent colour: snow on a winter pine.
                Part(o, new Vector3(1.3f, 1.5f, 1.3f), look.LeavesAccent ?? look.Leaves, new Vector3(0f, 4.1f, 0f), PrimitiveMesh.Cone);
                break;
            }
            case "poplar":
            {
                Part(o, new Vector3(0.3f, 1.4f, 0.3f), look.Trunk, new Vector3(0f, 0.7f, 0f), PrimitiveMesh.Cylinder);
                var crown = look.LeavesAccent is Color accent && random.Next(3) == 0 ? accent : look.Leaves;
                Ball(o, new Vector3(1.5f, 4.6f, 1.5f), crown, new Vector3(0f, 3.5f, 0f), castsShadow: true);
                break;
            }
        }
        return (look.Trees == "poplar" ? 0.7f : 0.95f) * s;
    }

    /// <returns>The radius of the boulder's footprint.</returns>
    private static float Rock(SceneObject o, LevelLook look, Random random)
    {
        float w = 0.7f + (float)random.NextDouble() * 0.9f, h = 0.4f + (float)random.NextDouble() * 0.5f, d = 0.6f + (float)random.NextDouble() * 0.7f;
        var tone = Color.Lerp(look.Rocks, random.Next(2) == 0 ? Color.White : Color.Black, 0.12f * (float)random.NextDouble());
        // A boulder half sunk in the ground, sometimes with a smaller one at its foot.
        var r = Ball(o, new Vector3(w, h * 1.4f, d), tone, new Vector3(0f, h * 0.35f, 0f), castsShadow: true);
        r.Rotation = Rotations.FromEuler(random.Next(-15, 16), random.Next(360), random.Next(-15, 16));
        if (random.Next(3) == 0)
        {
            Ball(o, new Vector3(w * 0.5f, h * 0.7f, d * 0.5f), Color.Lerp(tone, Color.White, 0.06f), new Vector3(w * 0.6f, h * 0.15f, d * 0.3f));
        }
        return MathF.Max(w, d) / 2f;
    }

    private static Color PropColor(LevelLook look, int i) => look.PropColors[i % look.PropColors.Length];

    /// <returns>The radius of a solid prop's footprint (hay bales, snowmen); 0 for what one drives over (flowers, sunflowers, pumpkins).</returns>
    private static float Prop(SceneObject o, LevelLook look, Random random)
    {
        switch (look.Props)
        {
            case "flowers":
            {
                // A clump of one colour with a few of another, on a tuft of leaves.
                var main = PropColor(look, random.Next(look.PropColors.Length));
                var other = PropColor(look, random.Next(look.PropColors.Length));
                Ball(o, new Vector3(1.3f, 0.2f, 1.1f), look.Leaves, new Vector3(0f, 0.08f, 0f));
                for (int i = 0; i < 9; i++)
                {
                    float angle = i * 2.4f, reach = 0.15f + 0.45f * (float)random.NextDouble();
                    var at = new Vector3(MathF.Cos(angle) * reach, 0.2f + 0.06f * (float)random.NextDouble(), MathF.Sin(angle) * reach * 0.85f);
                    // Blossoms as little diamonds: a field edge holds hundreds.
                    Part(o, new Vector3(0.16f, 0.16f, 0.16f), i % 4 == 3 ? other : main, at).Rotation = Rotations.FromEuler(45f, 45f, 0f);
                }
                break;
            }
            case "sunflowers":
                for (int i = 0; i < 3; i++)
                {
                    var at = new Vector3(i * 0.7f - 0.7f, 0f, (float)random.NextDouble() * 0.5f);
                    float tall = 1.5f + (float)random.NextDouble() * 0.5f;
                    Part(o, new Vector3(0.08f, tall, 0.08f), PropColor(look, 2), at + new Vector3(0f, tall / 2f, 0f), PrimitiveMesh.Cylinder);
                    var face = Rotations.FromEuler(70f, 0f, 0f);
                    Part(o, new Vector3(0.75f, 0.08f, 0.75f), PropColor(look, 0), at + new Vector3(0f, tall, -0.05f), PrimitiveMesh.Cylinder).Rotation = face;
                    Part(o, new Vector3(0.35f, 0.1f, 0.35f), PropColor(look, 1), at + new Vector3(0f, tall + 0.02f, -0.1f), PrimitiveMesh.Cylinder).Rotation = face;
                }
                break;
            case "haybales":
            {
                var lying = Rotations.FromEuler(0f, 0f, 90f);
                SceneParts.Block(o, new Vector3(1.4f, 1.3f, 1.4f), PropColor(look, 0), new Vector3(0f, 0.7f, 0f), PrimitiveMesh.Cylinder).Rotation = lying;
                if (random.Next(2) == 0)
                {
                    Part(o, new Vector3(1.4f, 1.3f, 1.4f), PropColor(look, 1), new Vector3(0f, 0.7f, 1.5f), PrimitiveMesh.Cylinder).Rotation = lying;
                    return 1.5f;
                }
                return 0.8f;
            }
            case "pumpkins":
                for (int i = 0, n = 2 + random.Next(3); i < n; i++)
                {
                    float s = 0.6f + (float)random.NextDouble() * 0.5f;
                    var at = new Vector3(i * 0.9f - 0.9f, s * 0.3f, (float)random.NextDouble() * 0.8f);
                    Ball(o, new Vector3(s, s * 0.65f, s), PropColor(look, random.Next(2)), at, castsShadow: i == 0);
                    Part(o, new Vector3(0.08f, 0.2f, 0.08f), PropColor(look, 2), at + new Vector3(0f, s * 0.35f, 0f), PrimitiveMesh.Cylinder);
                }
                break;
            case "snowmen":
            {
                var snow = PropColor(look, 0);
                Ball(o, new Vector3(1.1f, 1.05f, 1.1f), snow, new Vector3(0f, 0.5f, 0f), castsShadow: true);
                Ball(o, new Vector3(0.8f, 0.78f, 0.8f), snow, new Vector3(0f, 1.3f, 0f));
                Ball(o, new Vector3(0.55f, 0.55f, 0.55f), snow, new Vector3(0f, 1.9f, 0f));
                Part(o, new Vector3(0.12f, 0.4f, 0.12f), PropColor(look, 1), new Vector3(0f, 1.9f, -0.4f), PrimitiveMesh.Cone).Rotation = Rotations.FromEuler(-90f, 0f, 0f);
                Part(o, new Vector3(0.6f, 0.08f, 0.6f), PropColor(look, 2), new Vector3(0f, 2.15f, 0f), PrimitiveMesh.Cylinder);
                Part(o, new Vector3(0.38f, 0.35f, 0.38f), PropColor(look, 2), new Vector3(0f, 2.35f, 0f), PrimitiveMesh.Cylinder);
                return 0.6f;
            }
        }
        return 0f;
    }
}
