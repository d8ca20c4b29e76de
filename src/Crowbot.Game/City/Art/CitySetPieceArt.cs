/*
 * Appends the geometry of each set piece in the city's plan to writers supplied by the caller; no
 * mesh is built or kept here. Build works out the chunk from the piece's position, asks for one
 * writer per surface and group, and hands them to the drawing method for the piece's kind. Those
 * methods describe boxes in the piece's own space, and Part, At and Yaw carry them into the world.
 * Stay spans beams between world points. Variation comes from hashes of the piece's place in the
 * list, so the same plan gives the same picture, while reordering the list changes colours and
 * tilts.
 */
using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;

namespace Crowbot.Game.City.Art;

/// <summary>
/// The districts' set pieces drawn into the city's merged meshes, each in its chunk so the view volume still throws
/// away what is behind the camera: containers, cranes, boats, wreck piles, the crusher's frame, drums, fences,
/// hedges, the garage, the coop tower, the pier and the gates. Their sizes come from the plan and
/// <see cref="CitySetPieceShapes"/>, so what one sees is what one bumps into. The moving bits (the crusher's press,
/// the fires, the crown) are objects of their own, made by the world builder.
/// </summary>
internal static class CitySetPieceArt
{
    /// <summary>
    /// Asked again for each piece, so pieces in the same chunk merge only if the caller answers the
    /// same three arguments with the same writer.
    /// </summary>
    public delegate CityMeshWriter Writers(string chunk, CitySurface surface, CityArtGroup group);

    /// <summary>
    /// Boat hulls draw from this list as well. Entries are picked by hash times length, so adding
    /// or removing one repaints existing containers and boats.
    /// </summary>
    private static readonly Color[] ContainerPaint =
    {
        Color.Hex("#A8412F"), Color.Hex("#2F5E9E"), Color.Hex("#3F7D4A"), Color.Hex("#D07A24"), Color.Hex("#B9B6AE"), Color.Hex("#C9A62C"),
    };

    private static readonly Color[] WreckPaint =
    {
        Color.Hex("#7A4A3A"), Color.Hex("#56606A"), Color.Hex("#6C6A4E"), Color.Hex("#8A3A30"), Color.Hex("#4E5A48"),
    };

    /// <summary>
    /// These are shared beyond what their names say: the yellow also paints the crusher's side
    /// cabinet, and the red the garage's band and the pier hut's roof.
    /// </summary>
    private static readonly Color CraneYellow = Color.Hex("#E0B42A"), CraneRed = Color.Hex("#C0392B"), White = Color.Hex("#EEEEEA");
    private static readonly Color Dark = Color.Hex("#3A3A3C"), Hazard = Color.Hex("#E8C020"), Rust = Color.Hex("#8E4A2A"), Barn = Color.Hex("#A83A2A");

    private static Color Shade(float v) => new(v, v, v);

    /// <summary>
    /// Darkens the colour channels and leaves alpha as it was.
    /// </summary>
    private static Color Times(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static void Build(CityLayout city, Writers w)
    {
        for (int i = 0; i < city.SetPieces.Count; i++)
        {
            CitySetPiece p = city.SetPieces[i];
            // The whole piece goes into the chunk under its position, even where a crane's boom or
            // a pier reaches over the border.
            var (cx, cz) = CityShapes.ChunkAt(city, p.Position.X, p.Position.Z);
            string chunk = cx + "," + cz;
            // Covers surfaces named by kind alone. Walls and roofs also take a number, so those
            // cases call the delegate directly.
            CityMeshWriter Of(CitySurfaceKind kind, CityArtGroup group = CityArtGroup.Prop) => w(chunk, CitySurface.Of(kind), group);
            // There is no default case: a new kind draws nothing until it is given one here.
            switch (p.Kind)
            {
                case SetPieceKind.Container: Container(Of(CitySurfaceKind.Paint, CityArtGroup.Building), p, i); break;
                case SetPieceKind.Wrecks: Wrecks(Of(CitySurfaceKind.Paint, CityArtGroup.Building), p, i); break;
                case SetPieceKind.Crane: Crane(Of(CitySurfaceKind.Paint), Of(CitySurfaceKind.Metal), p); break;
                case SetPieceKind.Boat: Boat(Of(CitySurfaceKind.Paint), Of(CitySurfaceKind.Wood), p, i); break;
                case SetPieceKind.Crusher: Crusher(Of(CitySurfaceKind.Paint, CityArtGroup.Building), p); break;
                case SetPieceKind.FireDrum:
                    // Round pieces take their diameter from Size.X and their height from Size.Y;
                    // yaw and Size.Z play no part.
                    Of(CitySurfaceKind.Paint).Prism(p.Position, p.Size.X * 0.5f, p.Size.Y, 8, Rust, top: true);
                    break;
                case SetPieceKind.Bollard:
                    Of(CitySurfaceKind.Metal).Prism(p.Position, p.Size.X * 0.5f, p.Size.Y, 6, Shade(0.6f), top: true);
                    break;
                case SetPieceKind.Fence: Fence(Of(CitySurfaceKind.Metal, CityArtGroup.Building), p); break;
                case SetPieceKind.Hedge:
                    // Boxes are placed by their centre while a piece's position is its foot, hence
                    // the lift by half the height.
                    Of(CitySurfaceKind.TreeLeaves).OrientedBox(At(p, new Vector3(0f, p.Size.Y * 0.5f, 0f)), p.Size, Yaw(p), Shade(0.85f), CityBoxFaces.NoBottom, 0.8f);
                    break;
                case SetPieceKind.Garage:
                    Garage(w(chunk, CitySurface.Wall(2), CityArtGroup.Building), w(chunk, CitySurface.Roof(0), CityArtGroup.Building),
                        Of(CitySurfaceKind.Paint, CityArtGroup.Building), p);
                    break;
                case SetPieceKind.CoopTower:
                    CoopTower(Of(CitySurfaceKind.Wood), Of(CitySurfaceKind.Paint, CityArtGroup.Building), w(chunk, CitySurface.Roof(1), CityArtGroup.Building),
                        Of(CitySurfaceKind.Stone), p);
                    break;
                case SetPieceKind.Pier: Pier(Of(CitySurfaceKind.Wood, CityArtGroup.Ground), Of(CitySurfaceKind.Paint, CityArtGroup.Building), p); break;
                case SetPieceKind.Gate: Gate(Of(CitySurfaceKind.Paint), p); break;
            }
        }
    }

    private static Quaternion Yaw(CitySetPiece p) => Rotation.Euler(0f, p.Yaw, 0f);

    /// <summary>
    /// Turns the local point by the yaw, then moves it by the piece's position. Nothing is scaled,
    /// so local numbers are metres.
    /// </summary>
    private static Vector3 At(CitySetPiece p, Vector3 local) => p.Position + Vector3.Transform(local, Yaw(p));

    /// <summary>
    /// The local point is the box's centre, not its foot. The bottom is left out and the sides are
    /// darkened unless the caller says otherwise, and a size of zero or less in any direction draws
    /// nothing.
    /// </summary>
    private static void Part(CityMeshWriter w, CitySetPiece p, Vector3 local, Vector3 size, Color c, CityBoxFaces faces = CityBoxFaces.NoBottom, float side = 0.85f) =>
        w.OrientedBox(At(p, local), size, Yaw(p), c, faces, side);

    /// <summary>
    /// Variant counts the containers above the first, so 0 is a single one and 2 a stack of three.
    /// With a height of 2.6 m their centres lie at 1.3, 3.9 and 6.5 m, and the 4 cm taken off each
    /// leaves a seam.
    /// </summary>
    private static void Container(CityMeshWriter w, CitySetPiece p, int index)
    {
        Vector3 s = p.Size;
        for (int k = 0; k <= p.Variant; k++)
        {
            // The remainder keeps the index in range should the hash reach exactly 1: with six
            // colours 0.99 gives 5, while 1 would give 6 and wraps to 0. Hashing the level too
            // lets each container in a stack differ.
            Color c = ContainerPaint[(int)(CityShapes.Hash(index, k, 5) * ContainerPaint.Length) % ContainerPaint.Length];
            Part(w, p, new Vector3(0f, s.Y * (k + 0.5f), 0f), new Vector3(s.X, s.Y - 0.04f, s.Z), c);
            // Its doors at one end, a shade darker.
            Part(w, p, new Vector3(0f, s.Y * (k + 0.5f), s.Z * 0.5f + 0.02f), new Vector3(s.X - 0.2f, s.Y - 0.3f, 0.04f), Times(c, 0.7f), CityBoxFaces.PosZ);
        }
    }

    /// <summary>
    /// Stacks Variant + 1 flattened cars. In each layer the body fills the lower 70% and the cabin
    /// the remaining 30%, so the layers meet without gaps before the tilt is applied.
    /// </summary>
    private static void Wrecks(CityMeshWriter w, CitySetPiece p, int index)
    {
        Vector3 s = p.Size;
        for (int k = 0; k <= p.Variant; k++)
        {
            Color c = WreckPaint[(int)(CityShapes.Hash(index, k, 9) * WreckPaint.Length) % WreckPaint.Length];
            float turn = (CityShapes.Hash(index, k, 10) - 0.5f) * 14f;
            // For hashes from 0 to 1 each car is turned by up to 7 degrees either way and rolled
            // by up to 2. The separate last arguments (9, 10, 11) keep colour, turn and roll
            // independent of each other.
            Quaternion r = Rotation.Euler(0f, p.Yaw + turn, (CityShapes.Hash(index, k, 11) - 0.5f) * 4f);
            Vector3 centre = At(p, new Vector3(0f, s.Y * (k + 0.35f), 0f));
            w.OrientedBox(centre, new Vector3(s.X, s.Y * 0.7f, s.Z), r, c, CityBoxFaces.NoBottom, 0.8f);
            // The squashed cabin on top of each flattened car.
            w.OrientedBox(centre + Vector3.Transform(new Vector3(0f, s.Y * 0.5f, -0.2f), r), new Vector3(s.X * 0.8f, s.Y * 0.3f, s.Z * 0.45f), r, Times(c, 0.75f),
                CityBoxFaces.NoBottom, 0.8f);
        }
    }

    /// <summary>
    /// The boom points along local +Z and Size.Z is its length; Size.X is the width of the house on
    /// the deck. Heights are measured from the shared deck height, so changing that constant moves
    /// the upper works together.
    /// </summary>
    private static void Crane(CityMeshWriter paint, CityMeshWriter metal, CitySetPiece p)
    {
        Color body = p.Variant == 1 ? CraneRed : CraneYellow;
        float deck = CitySetPieceShapes.CraneDeckHeight, reach = p.Size.Z;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                Part(paint, p, new Vector3(sx * CitySetPieceShapes.CraneLegSpan, deck * 0.5f, sz * CitySetPieceShapes.CraneLegDepth), new Vector3(0.5f, deck, 0.5f), body);
            }
            // A beam half way up joins the front and back leg on each side.
            Part(paint, p, new Vector3(sx * CitySetPieceShapes.CraneLegSpan, deck * 0.5f, 0f), new Vector3(0.2f, 0.3f, 2f * CitySetPieceShapes.CraneLegDepth), body);
        }
        Part(paint, p, new Vector3(0f, deck + 1.8f, 0f), new Vector3(p.Size.X, 3.6f, 4f), body, CityBoxFaces.All);
        Part(paint, p, new Vector3(0f, deck + 1.2f, 2.3f), new Vector3(1.8f, 1.6f, 1.2f), White, CityBoxFaces.All);
        // The boom runs from z = 1, inside the house, to reach + 1. The counter-jib likewise
        // starts at the house's back wall and ends at -8, with the weight under its last two
        // metres.
        Part(paint, p, new Vector3(0f, deck + 3.2f, reach * 0.5f + 1f), new Vector3(1.2f, 0.9f, reach), body, CityBoxFaces.All);
        Part(paint, p, new Vector3(0f, deck + 3.2f, -5f), new Vector3(1.2f, 0.9f, 6f), body, CityBoxFaces.All);
        Part(metal, p, new Vector3(0f, deck + 2.6f, -7f), new Vector3(2.4f, 2f, 2f), Shade(0.7f), CityBoxFaces.All);
        // The A-frame over the deck, its stays down to the boom's tip and the counter-jib's end.
        Vector3 apex = At(p, new Vector3(0f, deck + 9f, 0f));
        // The stays end just below the top faces of the boom and the counter-jib and half a metre
        // short of their tips, so their open ends are buried.
        Stay(metal, apex, At(p, new Vector3(0f, deck + 3.6f, reach + 0.5f)));
        Stay(metal, apex, At(p, new Vector3(0f, deck + 3.6f, -7.5f)));
        // Stands on the house's roof at deck + 3.6 and ends at deck + 9, exactly where the stays
        // meet.
        Part(paint, p, new Vector3(0f, deck + 6.3f, 0f), new Vector3(0.6f, 5.4f, 0.6f), body);
        // The hook hanging from the trolley half way out.
        Part(metal, p, new Vector3(0f, deck - 1f, reach * 0.6f), new Vector3(0.06f, 8f, 0.06f), Shade(0.4f), CityBoxFaces.Sides);
        // The block's top is at deck - 5, where the 8 m cable ends. The cable's upper end, at deck
        // + 3, is hidden inside the boom.
        Part(paint, p, new Vector3(0f, deck - 5.2f, reach * 0.6f), new Vector3(0.5f, 0.4f, 0.5f), Dark, CityBoxFaces.All);
    }

    /// <summary>
    /// Draws a thin beam between two world points, which must differ because the direction is
    /// divided by the length. The ends are left open, so they should lie inside other parts.
    /// </summary>
    private static void Stay(CityMeshWriter w, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float length = d.Length();
        Vector3 dir = d / length;
        Vector3 axis = Vector3.Cross(Vector3.UnitY, dir);
        // Turns the box's Y axis onto the direction: for (0.6, 0.8, 0) that is acos 0.8, about 37
        // degrees, round -Z. The clamp stops rounding just past 1 from giving NaN.
        float angle = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f));
        // For a vertical beam the axis has no length and cannot be normalised. No turn is needed
        // then, as the box looks the same pointing up or down.
        Quaternion r = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        w.OrientedBox((a + b) * 0.5f, new Vector3(0.08f, length, 0.08f), r, Shade(0.5f), CityBoxFaces.Sides);
    }

    /// <summary>
    /// The hull spans -1.2 to 0.6 m in height, so the piece's position lies between keel and deck.
    /// The box stops 1.2 m short of Size.Z's front end, and the bow then runs 2 m on, to 0.8 m
    /// beyond it.
    /// </summary>
    private static void Boat(CityMeshWriter paint, CityMeshWriter wood, CitySetPiece p, int index)
    {
        Vector3 s = p.Size;
        Color hull = ContainerPaint[(int)(CityShapes.Hash(index, 3) * ContainerPaint.Length) % ContainerPaint.Length];
        // Hull: a box to the waterline and above it, and a pointed bow.
        Part(paint, p, new Vector3(0f, -0.3f, -0.6f), new Vector3(s.X, 1.8f, s.Z - 1.2f), hull, CityBoxFaces.NoBottom, 0.75f);
        Vector3 l = At(p, new Vector3(-s.X * 0.5f, 0.6f, s.Z * 0.5f - 1.2f)), r = At(p, new Vector3(s.X * 0.5f, 0.6f, s.Z * 0.5f - 1.2f));
        Vector3 tip = At(p, new Vector3(0f, 0.6f, s.Z * 0.5f + 0.8f));
        Vector3 down = new(0f, -1.8f, 0f);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, Yaw(p)), right = Vector3.Transform(Vector3.UnitX, Yaw(p));
        // The bow's normals are set half way between forward and sideways, whatever the boat's
        // width. They decide which side is the front and how it is lit, so the two sides need
        // mirrored ones.
        paint.Quad(l + down, tip + down, tip, l, Vector3.Normalize(fwd - right), Times(hull, 0.8f));
        paint.Quad(tip + down, r + down, r, tip, Vector3.Normalize(fwd + right), Times(hull, 0.8f));
        paint.Triangle(l, tip, r, Vector3.UnitY, Times(hull, 0.95f));
        // Only the top face is drawn, 4 cm above the hull's own top, so the two do not flicker
        // through each other.
        Part(wood, p, new Vector3(0f, 0.62f, -0.6f), new Vector3(s.X - 0.3f, 0.04f, s.Z - 1.5f), Shade(0.9f), CityBoxFaces.Top);
        // Wheelhouse aft and a short mast.
        Part(paint, p, new Vector3(0f, 1.5f, -s.Z * 0.22f), new Vector3(s.X * 0.62f, 1.8f, s.Z * 0.3f), White);
        // The window sits on the wheelhouse's front wall, found as its centre plus half its depth
        // (0.15 of the length), and stands slightly proud of it.
        Part(paint, p, new Vector3(0f, 1.9f, -s.Z * 0.22f + s.Z * 0.15f + 0.02f), new Vector3(s.X * 0.5f, 0.5f, 0.04f), Shade(0.25f), CityBoxFaces.PosZ);
        // Starts at 2.1 m, inside the wheelhouse whose roof is at 2.4 m, so the open lower end is
        // hidden.
        Part(paint, p, new Vector3(0f, 3.6f, -s.Z * 0.1f), new Vector3(0.12f, 3f, 0.12f), Shade(0.8f), CityBoxFaces.Sides);
    }

    private static readonly Color Steel = Color.Hex("#6F767C");

    private static void Crusher(CityMeshWriter paint, CitySetPiece p)
    {
        Vector3 s = p.Size;
        // A bed on a heavy base, two columns and the head that carries the press; the press moves, so it is made apart.
        Part(paint, p, new Vector3(0f, 0.8f, 0f), new Vector3(s.X, 1.6f, s.Z), Times(Steel, 0.9f));
        for (int side = -1; side <= 1; side += 2)
        {
            // Each column is 1 m wide with its outer side flush with the end of the bed.
            Part(paint, p, new Vector3(side * (s.X * 0.5f - 0.5f), s.Y * 0.5f, 0f), new Vector3(1f, s.Y, s.Z), Steel);
        }
        // The head fills the top 1.2 m between the columns. Its underside is drawn because it can
        // be seen through the opening below.
        Part(paint, p, new Vector3(0f, s.Y - 0.6f, 0f), new Vector3(s.X, 1.2f, s.Z), Times(Steel, 0.85f), CityBoxFaces.All);
        // Hazard stripes across its open front.
        for (int k = 0; k < 6; k++)
        {
            // Spreads six stripes evenly, the first and last centred 0.6 m in from the ends. With
            // a width of 7.2 m they fall at -3, -1.8, -0.6, 0.6, 1.8 and 3.
            float x = -s.X * 0.5f + 0.6f + k * (s.X - 1.2f) / 5f;
            Part(paint, p, new Vector3(x, 1.2f, s.Z * 0.5f + 0.03f), new Vector3(0.5f, 0.5f, 0.04f), (k & 1) == 0 ? Hazard : Dark, CityBoxFaces.PosZ);
        }
        Part(paint, p, new Vector3(-s.X * 0.5f - 0.6f, 1.2f, s.Z * 0.2f), new Vector3(1.2f, 2.4f, 1.4f), CraneYellow);
    }

    /// <summary>
    /// The fence runs along local Z and is centred on its position. Size.X is not used, as the
    /// panel's thickness is fixed.
    /// </summary>
    private static void Fence(CityMeshWriter metal, CitySetPiece p)
    {
        Vector3 s = p.Size;
        Part(metal, p, new Vector3(0f, s.Y * 0.5f + 0.1f, 0f), new Vector3(0.05f, s.Y - 0.2f, s.Z), Shade(0.75f), CityBoxFaces.Sides);
        // About one post every 3 m: a 10 m fence gets 4, spaced 3.33 m. There are at least two
        // because the spacing divides by posts - 1, and so both ends have one.
        int posts = Math.Max(2, (int)MathF.Round(s.Z / 3f) + 1);
        for (int k = 0; k < posts; k++)
        {
            float z = -s.Z * 0.5f + s.Z * k / (posts - 1);
            Part(metal, p, new Vector3(0f, s.Y * 0.5f, z), new Vector3(0.14f, s.Y, 0.14f), Shade(0.55f), CityBoxFaces.Sides);
        }
        Part(metal, p, new Vector3(0f, s.Y - 0.05f, 0f), new Vector3(0.1f, 0.1f, s.Z), Shade(0.5f), CityBoxFaces.All);
    }

    private static void Garage(CityMeshWriter wall, CityMeshWriter roof, CityMeshWriter paint, CitySetPiece p)
    {
        Vector3 s = p.Size;
        // The walls are drawn without a top or bottom; the roof slab closes them from above and
        // overhangs by 0.2 m on each side.
        Part(wall, p, new Vector3(0f, s.Y * 0.5f, 0f), s, Shade(0.8f), CityBoxFaces.Sides, 1f);
        Part(roof, p, new Vector3(0f, s.Y + 0.1f, 0f), new Vector3(s.X + 0.4f, 0.2f, s.Z + 0.4f), Shade(0.9f), CityBoxFaces.All);
        // The roller door on the front: slats of two greys, a red band over it for the gang's colours.
        float door = MathF.Min(12f, s.X * 0.45f), h = 5f;
        for (int k = 0; k < 10; k++)
        {
            // Ten slats share the 5 m door from 0.1 to 5.1 m. Each is 3 cm lower than its
            // half-metre share, which leaves dark joints between them.
            float y = 0.1f + k * h / 10f;
            Part(paint, p, new Vector3(0f, y + h / 20f, s.Z * 0.5f + 0.04f), new Vector3(door, h / 10f - 0.03f, 0.06f), (k & 1) == 0 ? Shade(0.55f) : Shade(0.48f), CityBoxFaces.PosZ);
        }
        // The band spans 5.4 to 6.8 m, clear of the door's top, and sticks out far enough that its
        // upper edge is drawn too.
        Part(paint, p, new Vector3(0f, h + 1.1f, s.Z * 0.5f + 0.05f), new Vector3(door + 4f, 1.4f, 0.08f), CraneRed, CityBoxFaces.PosZ | CityBoxFaces.Top);
        Part(paint, p, new Vector3(door * 0.5f + 3f, 1.2f, s.Z * 0.5f + 0.04f), new Vector3(1f, 2.2f, 0.06f), Dark, CityBoxFaces.PosZ);
    }

    /// <summary>
    /// The origin is on the ground below the middle of the deck's front edge: the deck reaches back
    /// to z = Size.Z and the ramp comes down towards negative z. Size.Y is the height of the deck's
    /// surface.
    /// </summary>
    private static void CoopTower(CityMeshWriter wood, CityMeshWriter paint, CityMeshWriter roof, CityMeshWriter stone, CitySetPiece p)
    {
        Vector3 s = p.Size;
        float deck = s.Y, w = s.X * 0.5f, d = s.Z;
        Part(wood, p, new Vector3(0f, deck - 0.2f, d * 0.5f), new Vector3(s.X, 0.4f, d), Shade(0.95f), CityBoxFaces.All);
        foreach (float x in new[] { -w + 0.4f, w - 0.4f, 0f })
        {
            foreach (float z in new[] { 0.4f, d - 0.4f })
            {
                // Leaves out the middle front stilt, where the ramp arrives, so five stilts
                // remain. The exact comparison works because that x is the literal zero from the
                // list.
                if (x == 0f && z < 1f) continue;
                Part(wood, p, new Vector3(x, (deck - 0.4f) * 0.5f, z), new Vector3(0.6f, deck - 0.4f, 0.6f), Shade(0.7f), CityBoxFaces.Sides);
            }
        }
        // Cross braces between the front and back stilts.
        foreach (float x in new[] { -w + 0.4f, w - 0.4f })
        {
            Stay(wood, At(p, new Vector3(x, 0.2f, 0.4f)), At(p, new Vector3(x, deck - 0.5f, d - 0.4f)));
        }
        // Half the ramp's width stays open in the front rail. Each half of the rail then runs from
        // there to the deck's corner: with w = 5 and open = 1.5 it is 3.5 m long and centred at
        // 3.25.
        float open = CitySetPieceShapes.CoopRampWidth * 0.5f;
        const float rail = 1.1f;
        Part(wood, p, new Vector3(-(w + open) * 0.5f, deck + rail - 0.06f, 0.07f), new Vector3(w - open, 0.12f, 0.14f), Shade(0.85f), CityBoxFaces.All);
        Part(wood, p, new Vector3((w + open) * 0.5f, deck + rail - 0.06f, 0.07f), new Vector3(w - open, 0.12f, 0.14f), Shade(0.85f), CityBoxFaces.All);
        foreach (float x in new[] { -w + 0.07f, w - 0.07f })
        {
            Part(wood, p, new Vector3(x, deck + rail - 0.06f, d * 0.5f), new Vector3(0.14f, 0.12f, d), Shade(0.85f), CityBoxFaces.All);
            // Five posts divide the depth evenly, with one at each end of the rail.
            for (int k = 0; k <= 4; k++) Part(wood, p, new Vector3(x, deck + rail * 0.5f, k * d / 4f), new Vector3(0.12f, rail, 0.12f), Shade(0.8f), CityBoxFaces.Sides);
        }
        // The hen house: red walls, a pitched roof, a round door facing the ramp.
        float hw = s.X - 3f, hd = CitySetPieceShapes.CoopHouseDepth, hh = CitySetPieceShapes.CoopHouseHeight;
        // Places the house so that its back wall is 0.6 m in from the deck's rear edge, whatever
        // the deck's depth.
        float hz = d - hd * 0.5f - 0.6f;
        Part(paint, p, new Vector3(0f, deck + hh * 0.5f, hz), new Vector3(hw, hh, hd), Barn, CityBoxFaces.Sides);
        Vector3 ridgeA = At(p, new Vector3(-hw * 0.5f - 0.3f, deck + hh + 1.8f, hz)), ridgeB = At(p, new Vector3(hw * 0.5f + 0.3f, deck + hh + 1.8f, hz));
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 e0 = At(p, new Vector3(-hw * 0.5f - 0.3f, deck + hh - 0.2f, hz + side * (hd * 0.5f + 0.4f)));
            Vector3 e1 = At(p, new Vector3(hw * 0.5f + 0.3f, deck + hh - 0.2f, hz + side * (hd * 0.5f + 0.4f)));
            // The same corner order gives a normal pointing up on one slope and down on the other,
            // so it is flipped where needed and both slopes face the sky.
            Vector3 n = Vector3.Cross(e1 - e0, ridgeA - e0);
            if (n.Y < 0f) n = -n;
            roof.Quad(e0, e1, ridgeB, ridgeA, n, Shade(0.9f));
        }
        foreach (float x in new[] { -hw * 0.5f, hw * 0.5f })
        {
            Vector3 a = At(p, new Vector3(x, deck + hh, hz - hd * 0.5f)), b = At(p, new Vector3(x, deck + hh, hz + hd * 0.5f)), top = At(p, new Vector3(x, deck + hh + 1.8f, hz));
            // Fills the gap between wall top and ridge at each end, since the box below has only
            // upright walls. The sign of x points the normal outwards.
            paint.Triangle(a, b, top, Vector3.Transform(new Vector3(MathF.Sign(x), 0f, 0f), Yaw(p)), Barn);
        }
        // The door and the two lit squares beside it face local -Z, towards the ramp, and stand
        // out from the wall so they do not share its plane.
        Part(paint, p, new Vector3(0f, deck + 1.1f, hz - hd * 0.5f - 0.03f), new Vector3(1.4f, 2f, 0.06f), Dark, CityBoxFaces.NegZ);
        Part(paint, p, new Vector3(-2.8f, deck + 2f, hz - hd * 0.5f - 0.03f), new Vector3(0.9f, 0.7f, 0.06f), Hazard, CityBoxFaces.NegZ);
        Part(paint, p, new Vector3(2.8f, deck + 2f, hz - hd * 0.5f - 0.03f), new Vector3(0.9f, 0.7f, 0.06f), Hazard, CityBoxFaces.NegZ);
        Part(stone, p, new Vector3(0f, deck + CitySetPieceShapes.CrownPlinth * 0.5f, CitySetPieceShapes.CrownSpotZ), new Vector3(0.9f, CitySetPieceShapes.CrownPlinth, 0.9f), Shade(0.95f));

        // The ladder ramp with its slats and side rails.
        float length = CityDistricts.CoopRampLength;
        // The ramp is the long side of a right triangle: a deck 6 m up with a run of 8 m gives a
        // slope 10 m long at about 37 degrees.
        float angle = MathF.Atan2(deck, length), slope = MathF.Sqrt(deck * deck + length * length);
        // The pitch is negative because a positive one would dip +Z, and the ramp has to rise
        // towards the deck.
        Quaternion tilt = Rotation.Euler(-angle * Mathf.Rad2Deg, p.Yaw, 0f);
        Vector3 mid = At(p, new Vector3(0f, deck * 0.5f, -length * 0.5f));
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt), along = Vector3.Transform(Vector3.UnitZ, tilt), right = Vector3.Transform(Vector3.UnitX, tilt);
        float rw = CitySetPieceShapes.CoopRampWidth;
        // Lowered by half its thickness along its own normal, so the upper surface, not the
        // middle, runs from the ground to the deck's edge.
        wood.OrientedBox(mid - up * 0.15f, new Vector3(rw, 0.3f, slope), tilt, Shade(0.9f), CityBoxFaces.All, 0.8f);
        // Slats come about 0.7 m apart, with none at either end: a 10 m slope is cut into 14 steps
        // and gets 13 slats.
        int slats = (int)(slope / 0.7f);
        for (int k = 1; k < slats; k++)
        {
            Vector3 at = mid + along * (-slope * 0.5f + k * slope / slats) + up * 0.04f;
            wood.OrientedBox(at, new Vector3(rw - 0.1f, 0.08f, 0.12f), tilt, Shade(0.7f), CityBoxFaces.Top | CityBoxFaces.PosZ | CityBoxFaces.NegZ);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            wood.OrientedBox(mid + right * (side * (rw * 0.5f + 0.08f)) + up * 0.95f, new Vector3(0.12f, 0.12f, slope), tilt, Shade(0.85f), CityBoxFaces.All);
            for (int k = 0; k <= 4; k++)
            {
                Vector3 foot = mid + right * (side * (rw * 0.5f + 0.08f)) + along * (-slope * 0.5f + k * slope / 4f);
                // The posts take only the piece's yaw and are raised along world up, so they stand
                // upright while the rail follows the slope.
                wood.OrientedBox(foot + Vector3.UnitY * 0.5f, new Vector3(0.1f, 1f, 0.1f), Yaw(p), Shade(0.8f), CityBoxFaces.Sides);
            }
        }
    }

    private static void Pier(CityMeshWriter wood, CityMeshWriter paint, CitySetPiece p)
    {
        float w = p.Size.X, length = p.Size.Z, wall = CityShapes.EdgeWallThickness;
        // The deck's surface is at the piece's own height. It starts one wall thickness behind the
        // origin and ends at Size.Z; the underside and the landward end are not drawn.
        Part(wood, p, new Vector3(0f, -0.3f, (length - wall) * 0.5f), new Vector3(w, 0.6f, length + wall), Shade(0.95f), CityBoxFaces.Top | CityBoxFaces.PosX | CityBoxFaces.NegX | CityBoxFaces.PosZ, 0.75f);
        for (float z = wall + 6f; z < length; z += 10f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The piles reach from the sea bed to the deck's underside, -4 to -0.6 m. Both
                // figures derive from SeaBed and the deck's thickness, and they fit only while the
                // pier stands at height zero.
                Part(wood, p, new Vector3(side * (w * 0.5f - 0.4f), (CityScenery.SeaBed - 0.6f) * 0.5f, z), new Vector3(0.5f, -CityScenery.SeaBed - 0.6f, 0.5f), Shade(0.6f), CityBoxFaces.Sides);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (w * 0.5f - 0.075f);
            Part(wood, p, new Vector3(x, 1.04f, (length + wall) * 0.5f), new Vector3(0.15f, 0.12f, length - wall), Shade(0.85f), CityBoxFaces.All);
            // Posts follow every 4 m from the rail's start, so the last may fall short of the end,
            // where the cross rail closes the pier.
            for (float z = wall; z <= length; z += 4f) Part(wood, p, new Vector3(x, 0.5f, z), new Vector3(0.12f, 1f, 0.12f), Shade(0.75f), CityBoxFaces.Sides);
        }
        Part(wood, p, new Vector3(0f, 1.04f, length - 0.075f), new Vector3(w, 0.12f, 0.15f), Shade(0.85f), CityBoxFaces.All);
        // The harbour master's hut at the end.
        Part(paint, p, new Vector3(-w * 0.25f, 1.5f, length - 4f), new Vector3(w * 0.45f, 3f, 5f), White, CityBoxFaces.NoBottom, 0.85f);
        Part(paint, p, new Vector3(-w * 0.25f, 3.1f, length - 4f), new Vector3(w * 0.45f + 0.4f, 0.2f, 5.4f), CraneRed, CityBoxFaces.All);
        // The door is on the hut's +X wall, facing the part of the deck that the hut leaves free.
        Part(paint, p, new Vector3(-w * 0.25f + w * 0.225f + 0.03f, 1.2f, length - 4.5f), new Vector3(0.06f, 2f, 1f), Dark, CityBoxFaces.PosX);
    }

    private static void Gate(CityMeshWriter paint, CitySetPiece p)
    {
        // A height of zero means two bare posts of fixed height. Otherwise Size.Y is the clearance
        // under a beam 0.5 m thick, and the posts are raised by that much to end level with its
        // top.
        bool beam = p.Size.Y > 0f;
        float height = beam ? p.Size.Y + 0.5f : CitySetPieceShapes.GatePostHeight;
        foreach (float x in CitySetPieceShapes.GatePosts(p))
        {
            Part(paint, p, new Vector3(x, height * 0.5f, 0f), new Vector3(CitySetPieceShapes.GatePost, height, CitySetPieceShapes.GatePost), Hazard);
            // The dark band is 1 cm wider than the post on each side, which keeps its faces
            // outside the post's own.
            Part(paint, p, new Vector3(x, height * 0.62f, 0f), new Vector3(CitySetPieceShapes.GatePost + 0.02f, height * 0.12f, CitySetPieceShapes.GatePost + 0.02f), Dark, CityBoxFaces.Sides);
        }
        if (!beam) return;
        int stripes = 8;
        for (int k = 0; k < stripes; k++)
        {
            // Splits the beam into eight equal blocks of alternating colour: at 8 m wide the first
            // starts at -4 and is centred at -3.5.
            float x0 = -p.Size.X * 0.5f + k * p.Size.X / stripes;
            Part(paint, p, new Vector3(x0 + p.Size.X / stripes * 0.5f, p.Size.Y + 0.25f, 0f), new Vector3(p.Size.X / stripes, 0.5f, CitySetPieceShapes.GatePost),
                (k & 1) == 0 ? Hazard : Dark, CityBoxFaces.All);
        }
    }
}
