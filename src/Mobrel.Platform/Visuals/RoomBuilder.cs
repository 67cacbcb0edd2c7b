/*
 * Assembles the room's drawable objects. Surfaces that share a picture are collected in a
 * MeshBuilder, which bakes the light into vertex colours, and are then hung under one root with an
 * unlit material. RoomTextureSet starts its painting tasks when it is constructed, and Build
 * blocks on each only where the object is added. Positions come from RoomLayout and its named
 * solids, so those names must match the strings used here. The printed pages are added last, each
 * with its own object and material, before the renderers are gathered for the RoomView.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Visuals;

/// <summary>
/// Builds the furnished room as objects outside every scene (templates): the module never meets them — no ray
/// cast, no search by name finds them — and they are drawn only as the camera background of the AR cameras, behind
/// the module's content like a real camera feed. A capture of the camera view shows them too.
/// </summary>
internal static class RoomBuilder
{
    /// <summary>The layer the room's objects are on, so a camera can leave the room out.</summary>
    public const int RoomLayer = 10;

    /// <summary>
    /// Starts painting the room's textures, the slow part of the room, side by side on the thread pool; the meshes
    /// are built meanwhile and each texture is waited for only when its object needs it.
    /// </summary>
    public static RoomTextureSet StartTextures() => new();

    /// <summary>
    /// Runs through the room object by object and returns only when all of it is built. Reading a
    /// task's Result blocks until that picture is painted and rethrows a painter's failure wrapped
    /// in an AggregateException. A solid looked up with First throws if the layout has none of that
    /// name.
    /// </summary>
    public static RoomView Build(GameEngine engine, RoomLayout room, IReadOnlyList<PrintedPage> pages, RoomTextureSet? textures = null)
    {
        // A set started earlier by the caller has been painting in the meantime; one started here
        // overlaps only with the mesh work below.
        textures ??= StartTextures();
        var root = engine.CreateTemplate("Device Room");
        root.Layer = RoomLayer;
        var materials = new List<Material>();
        var light = new RoomLight(room);
        const float w = RoomLayout.HalfWidth, d = RoomLayout.HalfDepth, hgt = RoomLayout.WallHeight;

        // Turns a finished builder into an object under the root. The mesh is made from copies of
        // the builder's lists, so quads added to the builder after this call would not appear.
        void Add(string name, MeshBuilder mb, Texture2D texture)
        {
            // Unlit because the light is already in the vertex colours; scene lighting on top
            // would count it twice.
            var m = new Material(name) { MainTexture = texture, Unlit = true };
            materials.Add(m);
            var o = engine.CreateTemplate(name, root.Transform);
            o.Layer = RoomLayer;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mb.Build(name);
            r.Material = m;
        }

        var floor = new MeshBuilder(light.At);
        // Light is sampled only at vertices, so the 0.125 m cells decide how sharply the sun patch
        // and the table's shade can show. A tile 1.25 m wide holds the eight painted boards, about
        // 0.16 m each.
        floor.HorizontalGrid(new(-w, -d), new(w, d), 0f, 0.125f, new Vector2(1.25f, 1.5f));
        Add("Room Floor", floor, textures.FloorBoards.Result);

        var rugSolid = room.Solids.First(s => s.Name == "Rug");
        var rug = new MeshBuilder(light.At);
        // The tile is the rug's own size, so its border and medallion appear once instead of
        // repeating; the 0.1 m cells serve only the light.
        rug.HorizontalGrid(new(rugSolid.Min.X, rugSolid.Min.Z), new(rugSolid.Max.X, rugSolid.Max.Z), rugSolid.Max.Y, 0.1f,
            new Vector2(rugSolid.Size.X, rugSolid.Size.Z));
        Add("Room Rug", rug, textures.Rug.Result);

        var walls = new MeshBuilder(light.At);
        // The order of the two ends sets the side a wall faces: from (w, d) to (-w, d) the normal
        // is -Z, into the room. Swapping them would turn the face outward and also hand the wrong
        // normal to the baked light.
        walls.WallGrid(new(w, d), new(-w, d), 0, hgt, 0.25f, new Vector2(1f, 1f));
        walls.WallGrid(new(-w, -d), new(w, -d), 0, hgt, 0.25f, new Vector2(1f, 1f));
        walls.WallGrid(new(-w, d), new(-w, -d), 0, hgt, 0.25f, new Vector2(1f, 1f));
        walls.WallGrid(new(w, -d), new(w, d), 0, hgt, 0.25f, new Vector2(1f, 1f));
        Add("Room Walls", walls, textures.WallPaint.Result);

        var ceiling = new MeshBuilder(light.At);
        // Facing down, the ceiling gets no sun from RoomLight.At, so the 0.5 m cells have only
        // gradual changes of light to carry.
        ceiling.HorizontalGrid(new(-w, -d), new(w, d), hgt, 0.5f, new Vector2(1f, 1f), up: false);
        Add("Room Ceiling", ceiling, textures.Ceiling.Result);

        var white = new MeshBuilder(light.At);
        const float skirt = 0.08f, t = 0.015f;
        // Skirting boards along the four walls. A box face is a single quad with light sampled at
        // its corners, so each board shows just one gradient from end to end.
        white.Box(new(-w, 0, d - t), new(w, skirt, d));
        white.Box(new(-w, 0, -d), new(w, skirt, -d + t));
        white.Box(new(-w, 0, -d), new(-w + t, skirt, d));
        white.Box(new(w - t, 0, -d), new(w, skirt, d));
        // Window frame: sill, head, jambs and a cross bar.
        var win = room.Solids.First(s => s.Name == "Window");
        // Sill and head reach 0.06 m past the opening on both sides and so close the corners above
        // and below the jambs, which fill only the height between them. The sill stands out 0.12
        // m, twice as far as the rest of the frame.
        white.Box(new(-w, win.Min.Y - 0.06f, win.Min.Z - 0.06f), new(-w + 0.12f, win.Min.Y, win.Max.Z + 0.06f));
        white.Box(new(-w, win.Max.Y, win.Min.Z - 0.06f), new(-w + 0.06f, win.Max.Y + 0.06f, win.Max.Z + 0.06f));
        white.Box(new(-w, win.Min.Y, win.Min.Z - 0.06f), new(-w + 0.06f, win.Max.Y, win.Min.Z));
        white.Box(new(-w, win.Min.Y, win.Max.Z), new(-w + 0.06f, win.Max.Y, win.Max.Z + 0.06f));
        float midZ = (win.Min.Z + win.Max.Z) / 2, midY = (win.Min.Y + win.Max.Y) / 2;
        white.Box(new(-w, win.Min.Y, midZ - 0.02f), new(-w + 0.05f, win.Max.Y, midZ + 0.02f));
        white.Box(new(-w, midY - 0.02f, win.Min.Z), new(-w + 0.05f, midY + 0.02f, win.Max.Z));
        // Shelf carcass.
        var shelf = room.Solids.First(s => s.Name == "Shelf");
        white.Box(new(shelf.Min.X, shelf.Min.Y, shelf.Min.Z), new(shelf.Min.X + 0.03f, shelf.Max.Y, shelf.Max.Z));
        white.Box(new(shelf.Max.X - 0.03f, shelf.Min.Y, shelf.Min.Z), new(shelf.Max.X, shelf.Max.Y, shelf.Max.Z));
        for (int i = 0; i < 5; i++)
        {
            // The y here is the top of a board 3 cm thick. The first top lies 0.05 m above the
            // shelf's base and the fifth 0.03 m below its upper end; a shelf 1.88 m high would
            // have them 0.45 m apart. The book loop repeats this formula, so change both together
            // or the books will float or sink.
            float y = shelf.Min.Y + 0.05f + i * (shelf.Size.Y - 0.08f) / 4;
            white.Box(new(shelf.Min.X, y - 0.03f, shelf.Min.Z), new(shelf.Max.X, y, shelf.Max.Z));
        }
        Add("Room Paintwork", white, textures.WhitePaint.Result);

        // Constant white light: the view outside keeps its painted brightness and is not dimmed by
        // the room's shading.
        var glass = new MeshBuilder((_, _) => Color.White);
        // The wall behind has no opening, so the view is a quad 1 cm in front of it; in the same
        // plane the two would flicker through each other. The cross bars reach 5 cm into the room
        // and therefore stand in front of the view.
        glass.Quad(new(-w + 0.01f, win.Min.Y, win.Max.Z), new(-w + 0.01f, win.Min.Y, win.Min.Z), new(-w + 0.01f, win.Max.Y, win.Min.Z), new(-w + 0.01f, win.Max.Y, win.Max.Z), Vector2.Zero, Vector2.One);
        Add("Room Window View", glass, textures.WindowView.Result);

        var books = new MeshBuilder(light.At);
        var bookColors = new[] { new Color(0.85f, 0.3f, 0.25f), new Color(0.25f, 0.45f, 0.8f), new Color(0.95f, 0.75f, 0.25f), new Color(0.3f, 0.65f, 0.4f), new Color(0.6f, 0.35f, 0.7f), new Color(0.95f, 0.55f, 0.3f) };
        // Four levels for five boards: the topmost board carries no books.
        for (int level = 0; level < 4; level++)
        {
            float y = shelf.Min.Y + 0.05f + level * (shelf.Size.Y - 0.08f) / 4;
            float x = shelf.Min.X + 0.05f;
            int n = 0;
            // A book is at most 0.06 m wide, so one started before this limit ends more than 0.06
            // m from the shelf's outer side and clears the 0.03 m side panel.
            while (x < shelf.Max.X - 0.12f)
            {
                // Sizes come from the hash of level and position, so the shelf looks the same on
                // every run: widths of 3 to 6 cm, heights of 20 to 32 cm.
                float bw = 0.03f + 0.03f * Noise.Hash(level, n, 4);
                float bh = 0.2f + 0.12f * Noise.Hash(n, level, 6);
                // Roughly one place in seven stays empty. The counter has to advance here too:
                // with the same n the hash would repeat and the rest of the level would be left
                // bare.
                if (Noise.Hash(n, level, 8) > 0.85f) { x += 0.06f; n++; continue; }
                // With six colours this amounts to (n + 3 * level) % 6: neighbours take successive
                // colours, and odd levels start three colours on. It must be set before Box, which
                // multiplies the tint in as it adds vertices.
                books.Tint = bookColors[(n * 7 + level * 3) % bookColors.Length];
                books.Box(new(x, y, shelf.Min.Z + 0.05f), new(x + bw, y + bh, shelf.Max.Z - 0.03f));
                x += bw + 0.004f;
                n++;
            }
        }
        Add("Room Books", books, textures.Plain.Result);

        var birch = new MeshBuilder(light.At);
        // Takes in as many legs as the layout has. The undersides are drawn as well, which Box
        // otherwise leaves out, and the scale of 2 repeats the wood every half metre.
        foreach (var s in room.Solids.Where(s => s.Name is "Table Top" or "Table Leg")) birch.Box(s.Min, s.Max, 2f, bottom: true);
        Add("Room Table", birch, textures.Birch.Result);

        var sofa = new MeshBuilder(light.At);
        var seat = room.Solids.First(s => s.Name == "Sofa Seat");
        var back = room.Solids.First(s => s.Name == "Sofa Back");
        sofa.Box(seat.Min, seat.Max, 3f);
        sofa.Box(back.Min, back.Max, 3f);
        // Raised ends 0.16 m wide on top of the seat, one at each Z side.
        sofa.Box(new(seat.Min.X, seat.Max.Y, seat.Min.Z), new(seat.Max.X, seat.Max.Y + 0.2f, seat.Min.Z + 0.16f), 3f);
        sofa.Box(new(seat.Min.X, seat.Max.Y, seat.Max.Z - 0.16f), new(seat.Max.X, seat.Max.Y + 0.2f, seat.Max.Z), 3f);
        // Affects only the boxes that follow: the two seat cushions come out warmer than the body
        // although they share its fabric.
        sofa.Tint = new Color(1f, 0.93f, 0.8f);
        // The cushions run from 0.1 m behind the seat's front edge to the backrest, with a 4 cm
        // gap between them at the middle.
        sofa.Box(new(seat.Min.X + 0.1f, seat.Max.Y, seat.Min.Z + 0.25f), new(back.Min.X, seat.Max.Y + 0.1f, (seat.Min.Z + seat.Max.Z) / 2 - 0.02f), 3f);
        sofa.Box(new(seat.Min.X + 0.1f, seat.Max.Y, (seat.Min.Z + seat.Max.Z) / 2 + 0.02f), new(back.Min.X, seat.Max.Y + 0.1f, seat.Max.Z - 0.25f), 3f);
        Add("Room Sofa", sofa, textures.Fabric.Result);

        var pic = room.Solids.First(s => s.Name == "Picture");
        var frame = new MeshBuilder(light.At);
        frame.Tint = new Color(0.45f, 0.3f, 0.2f);
        frame.Box(new(pic.Min.X, pic.Min.Y, pic.Min.Z), new(pic.Max.X, pic.Min.Y + 0.04f, pic.Max.Z));
        frame.Box(new(pic.Min.X, pic.Max.Y - 0.04f, pic.Min.Z), new(pic.Max.X, pic.Max.Y, pic.Max.Z));
        frame.Box(new(pic.Min.X, pic.Min.Y, pic.Min.Z), new(pic.Min.X + 0.04f, pic.Max.Y, pic.Max.Z));
        frame.Box(new(pic.Max.X - 0.04f, pic.Min.Y, pic.Min.Z), new(pic.Max.X, pic.Max.Y, pic.Max.Z));
        Add("Room Picture Frame", frame, textures.FramePlain.Result);
        var painting = new MeshBuilder(light.At);
        // Set back 1 cm from the front of the frame, so the four strips stand out around the
        // painting.
        float pz = pic.Max.Z - 0.01f;
        // Faces +Z, into the room; a viewer facing the south wall has +X on the right.
        painting.Quad(new(pic.Min.X + 0.04f, pic.Min.Y + 0.04f, pz), new(pic.Max.X - 0.04f, pic.Min.Y + 0.04f, pz), new(pic.Max.X - 0.04f, pic.Max.Y - 0.04f, pz), new(pic.Min.X + 0.04f, pic.Max.Y - 0.04f, pz), Vector2.Zero, Vector2.One);
        Add("Room Picture", painting, textures.Painting.Result);

        var toy = room.Solids.First(s => s.Name == "Toy Box");
        var toyBox = new MeshBuilder(light.At);
        // A scale of 2 shows the picture exactly once on a face 0.5 m across; a larger face runs
        // past the end of the texture coordinates.
        toyBox.Box(toy.Min, toy.Max, 1f / 0.5f);
        Add("Room Toy Box", toyBox, textures.ToyBox.Result);

        foreach (var page in pages) AddPage(engine, root, page, light, materials);
        // Has to come after the pages, because only objects already under the root are found.
        // Inactive ones are asked for too, so the list does not depend on their active state.
        return new RoomView(root, materials, root.GetComponentsInChildren<Renderer>(includeInactive: true));
    }

    /// <summary>
    /// Unlike the rest of the room, whose vertices are given in room coordinates, a page's mesh is
    /// built around its own centre and placed by the object's position and rotation.
    /// </summary>
    private static void AddPage(GameEngine engine, SceneObject root, PrintedPage page, RoomLight light, List<Material> materials)
    {
        var o = engine.CreateTemplate("Printed Page " + page.Name, root.Transform);
        o.Layer = RoomLayer;
        o.Transform.Position = page.Center;
        o.Transform.Rotation = page.Rotation;
        float hw = page.Size.X / 2, hh = page.Size.Y / 2;
        // The builder passes points in the page's local frame, which would sample the light at the
        // wrong place, so they are ignored in favour of the page's centre. The whole page gets one
        // even tint, the same that DeviceCameraCapture applies.
        var mb = new MeshBuilder((p, n) => light.At(page.Center, Vector3.UnitY));
        // Page frame: −Z is the top edge, +X the right edge; uv (0, 0) is the picture's bottom left.
        mb.Quad(new(-hw, 0, hh), new(hw, 0, hh), new(hw, 0, -hh), new(-hw, 0, -hh), Vector2.Zero, Vector2.One);
        var m = new Material("Printed Page " + page.Name) { MainTexture = page.Texture, Unlit = true };
        materials.Add(m);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("Printed Page");
        r.Material = m;
    }
}

/// <summary>The room's textures being painted (<see cref="RoomBuilder.StartTextures"/>).</summary>
internal sealed class RoomTextureSet
{
    /// <summary>
    /// These initialisers run in the constructor, so creating a set queues all the paintings at
    /// once. Each property keeps its one task, and reading it again does not paint again.
    /// </summary>
    public Task<Texture2D> FloorBoards { get; } = Task.Run(RoomTextures.FloorBoards);
    public Task<Texture2D> Rug { get; } = Task.Run(RoomTextures.Rug);
    public Task<Texture2D> WallPaint { get; } = Task.Run(RoomTextures.WallPaint);
    public Task<Texture2D> Ceiling { get; } = Task.Run(RoomTextures.Ceiling);
    public Task<Texture2D> WhitePaint { get; } = Task.Run(RoomTextures.WhitePaint);
    public Task<Texture2D> WindowView { get; } = Task.Run(RoomTextures.WindowView);
    public Task<Texture2D> Plain { get; } = Task.Run(RoomTextures.Plain);
    public Task<Texture2D> Birch { get; } = Task.Run(RoomTextures.Birch);
    public Task<Texture2D> Fabric { get; } = Task.Run(RoomTextures.Fabric);
    /// <summary>
    /// Paints a second plain picture, so the frame and the books do not share one texture object.
    /// </summary>
    public Task<Texture2D> FramePlain { get; } = Task.Run(RoomTextures.Plain);
    public Task<Texture2D> Painting { get; } = Task.Run(RoomTextures.Painting);
    public Task<Texture2D> ToyBox { get; } = Task.Run(RoomTextures.ToyBox);
}
