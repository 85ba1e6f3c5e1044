using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;

namespace Gloamery.Tests.Episodes;

/// <summary>
/// A box in the world: its centre, three axes of unit length and its half size along each. Every
/// part of a body and every piece of furniture is measured as one.
/// </summary>
internal readonly record struct Block(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
{
    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/> of a local frame, placed by <paramref name="toWorld"/>.</summary>
    public static Block Of(Matrix4x4 toWorld, Vector3 min, Vector3 max)
    {
        var x = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var y = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var z = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var (sx, sy, sz) = (x.Length(), y.Length(), z.Length());
        var half = (max - min) / 2;
        return new Block(Vector3.Transform((min + max) / 2, toWorld), Unit(x), Unit(y), Unit(z), new Vector3(half.X * sx, half.Y * sy, half.Z * sz));
    }

    /// <summary>The world box that holds this one (for the quick test before the exact one).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var reach = Abs(X * Half.X) + Abs(Y * Half.Y) + Abs(Z * Half.Z);
            return (Centre - reach, Centre + reach);
        }
    }

    /// <summary>
    /// How far two boxes reach into each other: the least overlap of their shadows on the axes that
    /// could part them (the faces of each and the crossings of their edges), 0 when they are apart.
    /// </summary>
    public static float Depth(in Block a, in Block b)
    {
        if (Apart(a.Bounds, b.Bounds))
        {
            return 0;
        }

        var between = b.Centre - a.Centre;
        Span<Vector3> ax = [a.X, a.Y, a.Z];
        Span<Vector3> bx = [b.X, b.Y, b.Z];
        var least = float.MaxValue;
        for (var i = 0; i < 15; i++)
        {
            var axis = i switch
            {
                < 3 => ax[i],
                < 6 => bx[i - 3],
                _ => Vector3.Cross(ax[(i - 6) / 3], bx[(i - 6) % 3]),
            };
            var length = axis.Length();
            if (length < 1e-4f)
            {
                continue;
            }

            axis /= length;
            var overlap = a.Reach(axis) + b.Reach(axis) - MathF.Abs(Vector3.Dot(between, axis));
            if (overlap <= 0)
            {
                return 0;
            }

            least = MathF.Min(least, overlap);
        }

        return least;
    }

    /// <summary>Whether two world boxes lie apart along one of the world's axes (the quick test before the exact one).</summary>
    public static bool Apart((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z;

    /// <summary>Half the length of the box's shadow on <paramref name="axis"/>.</summary>
    private float Reach(Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(X, axis)) * Half.X) + (MathF.Abs(Vector3.Dot(Y, axis)) * Half.Y) + (MathF.Abs(Vector3.Dot(Z, axis)) * Half.Z);

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitX;

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>One part of a body (a person's torso, head, a leg, an arm, a hand; a ghost's sheet or hand) as drawn now.</summary>
internal sealed record BodyPart(string Who, SceneNode Body, string Part, bool IsGhost, IReadOnlyList<Block> Boxes)
{
    /// <summary>The world box that holds all of the part.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; } = Union(Boxes);

    /// <summary>How far this part reaches into <paramref name="box"/>: the deepest of its meshes.</summary>
    public float Depth(in Block box)
    {
        if (Block.Apart(Bounds, box.Bounds))
        {
            return 0;
        }

        var deepest = 0f;
        foreach (var mine in Boxes)
        {
            deepest = MathF.Max(deepest, Block.Depth(mine, box));
        }

        return deepest;
    }

    /// <summary>How far two parts reach into each other.</summary>
    public float Depth(BodyPart other)
    {
        if (Block.Apart(Bounds, other.Bounds))
        {
            return 0;
        }

        var deepest = 0f;
        foreach (var theirs in other.Boxes)
        {
            deepest = MathF.Max(deepest, Depth(theirs));
        }

        return deepest;
    }

    public bool IsHand => Part.StartsWith("hand", StringComparison.Ordinal);

    private static (Vector3, Vector3) Union(IReadOnlyList<Block> boxes)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var box in boxes)
        {
            var (lo, hi) = box.Bounds;
            (min, max) = (Vector3.Min(min, lo), Vector3.Max(max, hi));
        }

        return (min, max);
    }

    /// <summary>"L" or "R" for a limb's part, else empty.</summary>
    public string Side => Part.EndsWith(" L", StringComparison.Ordinal) ? "L" : Part.EndsWith(" R", StringComparison.Ordinal) ? "R" : "";

    /// <summary>An arm or a hand: a part that may touch what the hand at its end holds.</summary>
    public bool IsLimbOfHand => IsHand || Part.StartsWith("arm", StringComparison.Ordinal);

    public override string ToString() => $"{Who}'s {Part}";
}

/// <summary>A solid thing of the level that is no one's body (furniture, walls, doors, props) as drawn now.</summary>
internal sealed record Solid(string Name, SceneNode Node, Block Box)
{
    /// <summary>The small thing the solid is part of, that a hand can hold (a torch, a coin, a jar); none for furniture, walls and the like.</summary>
    public SceneNode? Thing { get; init; }

    /// <summary>The height under which a solid is the ground (a floor, a rug, a path), which feet stand on.</summary>
    public const float GroundTop = 0.06f;

    public bool IsGround => Box.Bounds.Max.Y <= GroundTop;

    public override string ToString() => Name;
}

/// <summary>Two things drawn inside each other, and how deep.</summary>
internal sealed record Overlap(string First, string Second, float Depth)
{

    public override string ToString() => $"{First} inside {Second} by {Depth * 100:0} cm";
}

/// <summary>
/// The bodies of a level and the solid things around them, measured as boxes, and what is drawn
/// inside what. A person (a character's model on the kit's rig) is measured per joint: the torso,
/// the head (with its hair, hat and face), each leg (with its shoe), each arm and each hand, each box
/// in its joint's own frame so it turns with the pose. A ghost (a sheet: the kit's ghost, a wisp) is
/// its sheet and its hands. A solid is every drawn, opaque mesh of the level outside the bodies
/// (see-through things such as glass, light and shadows are not solid; flat planes and quads are
/// pictures, not things); the ground is a solid whose top is at most <see cref="Solid.GroundTop"/>.
/// Two bodies may touch, and a body may touch a solid, but neither may reach in beyond
/// <see cref="Tolerance"/>. Allowed: the ground under a body (the feet it stands on, the back of one
/// knocked out: the kit's clips dip them a few centimetres into it), a hand in what it holds
/// (a small thing, at most <see cref="HoldSize"/> across, that the hand reaches into: the arm may
/// touch it too), and a ghost, which passes through walls and furniture (never through a
/// person). The things a character carries on its own node (a vacuum, a flame thrower) are its own.
/// Within one person, a hat keeps above the eyes: no hat, cap or brim covers a pupil.
/// </summary>
internal static class Bodies
{
    /// <summary>How far two things may reach into each other and still count as touching (boxes are a little larger than round parts).</summary>
    public const float Tolerance = 0.03f;

    private static readonly string[] Joints = ["Torso", "Head", "LegL", "LegR", "ArmL", "ArmR"];

    /// <summary>Below this, in an arm's frame, a mesh is the hand or what it holds (the rig's arm is 0.5 long, its hand at 0.48).</summary>
    private const float HandFrom = -0.4f;

    /// <summary>Below this, in a leg's frame, a mesh is the foot (the rig's leg is 0.86 long, its shoe at 0.84).</summary>
    private const float FootFrom = -0.7f;

    /// <summary>Every overlap between two bodies and between a body and a solid (the deepest of each pair), and every hat over a person's eyes.</summary>
    /// <param name="unknown">Things whose place is not known (solids at or under them are left out).</param>
    public static List<Overlap> Find(SceneNode level, IReadOnlySet<SceneNode>? unknown = null)
    {
        var bodies = BodiesOf(level);
        var parts = bodies.SelectMany(b => PartsOf(b.Node, b.Name)).ToList();
        var solids = Solids(level, bodies.Select(b => b.Node).ToHashSet());
        if (unknown is { Count: > 0 })
        {
            solids.RemoveAll(s => Ancestors(s.Node).Any(unknown.Contains));
        }

        var found = new Dictionary<(string, string), Overlap>();
        void Note(string first, string second, float depth)
        {
            if (depth > Tolerance && (!found.TryGetValue((first, second), out var was) || was.Depth < depth))
            {
                found[(first, second)] = new Overlap(first, second, depth);
            }
        }

        // What each hand holds: the small things it reaches into. The arm it is on may touch them too.
        var held = new Dictionary<(SceneNode, string), HashSet<SceneNode>>();
        foreach (var hand in parts.Where(p => p.IsHand && !p.IsGhost))
        {
            held[(hand.Body, hand.Side)] = solids.Where(s => s.Thing is not null && hand.Depth(s.Box) > 0).Select(s => s.Thing!).ToHashSet();
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var holding = part.IsLimbOfHand && held.TryGetValue((part.Body, part.Side), out var things) ? things : null;
            for (var j = i + 1; j < parts.Count; j++)
            {
                if (!ReferenceEquals(part.Body, parts[j].Body) && !(part.IsGhost && parts[j].IsGhost))
                {
                    Note(part.ToString(), parts[j].ToString(), part.Depth(parts[j]));
                }
            }

            if (part.IsGhost)
            {
                continue;
            }

            foreach (var solid in solids)
            {
                if (!solid.IsGround && !(solid.Thing is { } thing && holding?.Contains(thing) == true))
                {
                    Note(part.ToString(), solid.Name, part.Depth(solid.Box));
                }
            }
        }

        foreach (var (node, name) in bodies)
        {
            foreach (var hat in HatsOverEyes(node))
            {
                found[(name, hat)] = new Overlap($"{name}'s {hat}", $"{name}'s eyes", 0);
            }
        }

        return [.. found.Values];
    }

    /// <summary>The level's shown bodies with the names they go by: its characters, and sheets of no character (a wisp).</summary>
    public static List<(SceneNode Node, string Name)> BodiesOf(SceneNode level)
    {
        var bodies = level.GetComponentsInChildren<Character>().Where(c => c.Node.ActiveInHierarchy).Select(c => (c.Node, c.characterName)).ToList();
        var taken = bodies.Select(b => b.Node).ToHashSet();
        foreach (var sheet in level.SelfAndDescendants().Where(n => n.Name == "Sheet" && n.ActiveInHierarchy))
        {
            // A kit ghost's sheet hangs on its model's body; a wisp's on the wisp itself.
            var owner = sheet.Parent!.Name == "Body" ? sheet.Parent.Parent?.Parent ?? sheet.Parent : sheet.Parent;
            if (!Ancestors(owner).Any(taken.Contains) && taken.Add(owner))
            {
                bodies.Add((owner, owner.Name));
            }
        }

        return bodies;
    }

    /// <summary>
    /// The parts of a body as drawn now: per joint of each shown person model under it, the sheet and
    /// hands of each shown ghost model (a character may carry both, one hidden), else one box round
    /// a sheet and what hangs on it.
    /// </summary>
    public static List<BodyPart> PartsOf(SceneNode body, string who)
    {
        var parts = new List<BodyPart>();
        var models = OwnNodes(body, n => !ReferenceEquals(n, body) && n.GetComponent<Character>() is not null).Where(n => n.Name == "Model").ToList();
        foreach (var model in models)
        {
            if (model.FindChild("Hips") is { } hips)
            {
                foreach (var joint in hips.SelfAndDescendants().Where(n => Joints.Contains(n.Name)))
                {
                    var side = joint.Name.EndsWith('L') ? " L" : joint.Name.EndsWith('R') ? " R" : "";
                    var name = joint.Name switch
                    {
                        "Torso" => "torso",
                        "Head" => "head",
                        _ when joint.Name.StartsWith("Leg", StringComparison.Ordinal) => "leg" + side,
                        _ => "arm" + side,
                    };
                    // A limb's far end (a hand and what it holds, a foot and its shoe) is a part of its own.
                    var meshes = OwnMeshes(joint, n => Joints.Contains(n.Name)).ToList();
                    var end = name.StartsWith("arm", StringComparison.Ordinal) ? HandFrom : name.StartsWith("leg", StringComparison.Ordinal) ? FootFrom : float.MinValue;
                    bool AtEnd(MeshVisual m) => joint.Transform.InverseTransformPoint(m.Node.Transform.Position).Y < end;
                    Add(parts, body, who, name, false, meshes.Where(m => !AtEnd(m)));
                    Add(parts, body, who, (name.StartsWith("arm", StringComparison.Ordinal) ? "hand" : "foot") + side, false, meshes.Where(AtEnd));
                }
            }
            else if (model.FindChild("Body") is { } sheet)
            {
                var meshes = OwnMeshes(sheet, _ => false).ToList();
                Add(parts, body, who, "sheet", true, meshes.Where(m => !IsGhostHand(m.Node)));
                Add(parts, body, who, "hand L", true, meshes.Where(m => m.Node.Name == "HandL"));
                Add(parts, body, who, "hand R", true, meshes.Where(m => m.Node.Name == "HandR"));
            }
        }

        if (models.Count == 0 && body.FindChild("Sheet") is not null)
        {
            Add(parts, body, who, "sheet", true, OwnMeshes(body, _ => false));
        }

        return parts;
    }

    private static bool IsGhostHand(SceneNode n) => n.Name is "HandL" or "HandR";

    /// <summary>Every drawn, opaque mesh of the level outside the bodies, as boxes.</summary>
    public static List<Solid> Solids(SceneNode level, HashSet<SceneNode> bodies)
    {
        var solids = new List<Solid>();
        var extent = new Dictionary<SceneNode, (Vector3 Min, Vector3 Max)>();
        foreach (var mesh in level.GetComponentsInChildren<MeshVisual>())
        {
            if (!mesh.Enabled || mesh.Material.Transparent || mesh.Shape is PrimitiveShape.Plane or PrimitiveShape.Quad || mesh.Mesh is not { } data
                || Ancestors(mesh.Node).Any(bodies.Contains))
            {
                continue;
            }

            var solid = new Solid(NameOf(mesh.Node, level), mesh.Node, Block.Of(mesh.Node.Transform.LocalToWorld, data.BoundsMin, data.BoundsMax));
            solids.Add(solid);
            var (lo, hi) = solid.Box.Bounds;
            for (var n = mesh.Node; n is not null && !ReferenceEquals(n, level); n = n.Parent)
            {
                extent[n] = extent.TryGetValue(n, out var was) ? (Vector3.Min(was.Min, lo), Vector3.Max(was.Max, hi)) : (lo, hi);
            }
        }

        // A solid's thing: its largest enclosing node that is still small enough to hold.
        static bool Small((Vector3 Min, Vector3 Max) e) => e.Max.X - e.Min.X <= HoldSize && e.Max.Y - e.Min.Y <= HoldSize && e.Max.Z - e.Min.Z <= HoldSize;
        return solids.Select(s =>
        {
            SceneNode? thing = null;
            for (var n = s.Node; n is not null && !ReferenceEquals(n, level) && Small(extent[n]); n = n.Parent)
            {
                thing = n;
            }

            return s with { Thing = thing };
        }).ToList();
    }

    /// <summary>The most a thing may measure across, in metres, for a hand to hold it.</summary>
    public const float HoldSize = 0.6f;

    /// <summary>A node's path from the level root, without the root.</summary>
    private static string NameOf(SceneNode node, SceneNode level)
    {
        var names = new List<string>();
        for (var n = node; n is not null && !ReferenceEquals(n, level); n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    private static IEnumerable<SceneNode> Ancestors(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            yield return n;
        }
    }

    /// <summary>The shown nodes under <paramref name="from"/> (itself first), not going into nodes that <paramref name="stop"/>.</summary>
    private static IEnumerable<SceneNode> OwnNodes(SceneNode from, Func<SceneNode, bool> stop)
    {
        var open = new Stack<SceneNode>([from]);
        while (open.TryPop(out var n))
        {
            if (!n.ActiveInHierarchy)
            {
                continue;
            }

            yield return n;
            foreach (var child in n.Transform.Children)
            {
                if (!stop(child.Node))
                {
                    open.Push(child.Node);
                }
            }
        }
    }

    /// <summary>The shown meshes under <paramref name="from"/>, not going into nodes that <paramref name="stop"/> (other joints).</summary>
    private static IEnumerable<MeshVisual> OwnMeshes(SceneNode from, Func<SceneNode, bool> stop) =>
        OwnNodes(from, stop).Select(n => n.GetComponent<MeshVisual>()).OfType<MeshVisual>().Where(m => m.Enabled);

    /// <summary>A part made of <paramref name="meshes"/>: each mesh's own box.</summary>
    private static void Add(List<BodyPart> parts, SceneNode body, string who, string name, bool ghost, IEnumerable<MeshVisual> meshes)
    {
        var boxes = meshes.Where(m => m.Mesh is not null).Select(m => Block.Of(m.Node.Transform.LocalToWorld, m.Mesh!.BoundsMin, m.Mesh.BoundsMax)).ToList();
        if (boxes.Count > 0)
        {
            parts.Add(new BodyPart(who, body, name, ghost, boxes));
        }
    }

    /// <summary>The names of a person's hats (a hat, cap or brim) that cover a pupil of the same head.</summary>
    public static IEnumerable<string> HatsOverEyes(SceneNode body)
    {
        foreach (var head in body.SelfAndDescendants().Where(n => n.Name == "Head" && n.ActiveInHierarchy && n.Parent?.Name == "Torso"))
        {
            var pupils = OwnNodes(head, _ => false).Where(n => n.Name == "Pupil").ToList();
            foreach (var hat in OwnMeshes(head, _ => false).Where(m => IsHat(m.Node.Name)))
            {
                var toHat = hat.Node.Transform.WorldToLocal;
                if (pupils.Any(p => Covers(hat.Shape, Vector3.Transform(p.Transform.TransformPoint(new Vector3(0, 0, 0.5f)), toHat))
                                    || Covers(hat.Shape, Vector3.Transform(p.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), toHat))))
                {
                    yield return hat.Node.Name;
                }
            }
        }
    }

    private static bool IsHat(string name) =>
        name.Contains("Hat", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Cap", StringComparison.Ordinal) || name.Contains("Brim", StringComparison.Ordinal);

    /// <summary>Whether a point in a primitive's own frame is inside the primitive.</summary>
    private static bool Covers(PrimitiveShape shape, Vector3 p) => shape switch
    {
        PrimitiveShape.Cube => MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f,
        PrimitiveShape.Sphere => p.LengthSquared() <= 0.25f,
        PrimitiveShape.Cylinder => MathF.Abs(p.Y) <= 1f && (p.X * p.X) + (p.Z * p.Z) <= 0.25f,
        PrimitiveShape.Capsule => new Vector3(p.X, MathF.Max(0, MathF.Abs(p.Y) - 0.5f), p.Z).LengthSquared() <= 0.25f,
        _ => false,
    };
}
