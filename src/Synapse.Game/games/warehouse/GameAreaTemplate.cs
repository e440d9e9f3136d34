using System.Numerics;
using Synapse.Engine;
using static Synapse.Game.Games.Warehouse.WarehouseLayout;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// Builds the game area template: the belt, the spawner with its box templates, the warehouse that
/// hides the boxes, and the four trigger zones. A run or the tutorial places a copy of it.
/// </summary>
public static class GameAreaTemplate
{
    public const string AreaName = "WarehouseGame";
    public const string SpawnerName = "PackSpawner";
    public const string HidingBoxName = "HidingBox";

    public static GameArea Build()
    {
        var area = new Element(AreaName) { Size = AreaSize };
        area.Tag(GameArea.ElementTag);
        var game = area.Add(new GameArea());

        BuildBelt(area);

        // The spawner comes before the warehouse, so boxes are drawn under it and hide inside.
        var spawnerElement = area.AddChild(SpawnerName);
        spawnerElement.Position = new Vector2(SpawnerX, BoxLaneY);
        spawnerElement.Tag(GameArea.ElementTag);
        var spawner = spawnerElement.Add(new PackSpawner { m_packSpeed = BoxSpeed });
        for (var kind = 1; kind <= BoxTraffic.Colours; kind++) spawner.m_packs[kind - 1] = BuildBox(kind);
        game.m_spawner = spawner;

        BuildHidingBox(area);

        Zone(area, "Entrance", EntranceX, GameArea.EntranceTag);
        Zone(area, "Centre", CentreX, GameArea.CentreTag);
        Zone(area, "Exit", ExitX, GameArea.ExitTag);
        Zone(area, "EndOfBoard", EndOfBoardX, GameArea.EndOfBoardTag);
        return game;
    }

    /// <summary>A box template of a kind (1 orange, 2 yellow, 3 brown); never placed itself.</summary>
    public static Pack BuildBox(int kind)
    {
        var box = new Element(BoxNames[kind - 1]) { Size = BoxSize };
        BoxLook(box, kind);
        box.Add(new Collider2D { Moving = true });
        return box.Add(new Pack { m_kindOfPack = kind, m_packSpeed = BoxSpeed, m_currentSpeed = BoxSpeed });
    }

    /// <summary>
    /// Gives an element the look of a box of a kind: its colour and its mark, the mark as plain shapes
    /// just below it (the fader fades an element with its direct children).
    /// </summary>
    public static void BoxLook(Element box, int kind)
    {
        box.Tag(GameArea.ElementTag);
        box.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 12f, Color = BoxColors[kind - 1] });
        var side = MathF.Min(box.Size.X, box.Size.Y);
        var name = BoxMarkNames[kind - 1];
        switch (kind)
        {
            case 1:
                Mark(box, name, new Vector2(box.Size.X, side * BandHeight), 0f)
                    .Add(new Image { Color = BoxMarkColor });
                break;
            case 2:
                Mark(box, name, new Vector2(side * RingDiameter, side * RingDiameter), 0f)
                    .Add(new Image { Shape = ImageShape.Circle, Color = new Rgba(0, 0, 0, 0), Outline = BoxMarkColor, OutlineWidth = side * RingWidth });
                break;
            default:
                foreach (var angle in new[] { 45f, -45f })
                    Mark(box, name, new Vector2(side * StrapLength, side * StrapWidth), angle)
                        .Add(new Image { Color = BoxMarkColor });
                break;
        }
    }

    private static Element Mark(Element box, string name, Vector2 size, float rotation)
    {
        var mark = box.AddChild(name);
        mark.Size = size;
        mark.Rotation = rotation;
        mark.Tag(GameArea.ElementTag);
        return mark;
    }

    private static void BuildBelt(Element area)
    {
        var belt = area.AddChild("Belt");
        belt.Size = new Vector2(AreaSize.X, BeltHeight);
        belt.Position = new Vector2(0f, BeltY);
        belt.Tag(GameArea.MovementTag).Tag(GameArea.ElementTag);
        belt.Add(new Image { Color = BeltColor });
        belt.Add(new Animator());
        var stripes = belt.Add(new Belt());
        var count = (int)(AreaSize.X / StripeSpacing);
        for (var i = 0; i < count; i++)
        {
            var stripe = belt.AddChild("Stripe" + i);
            stripe.Size = new Vector2(StripeWidth, BeltHeight);
            stripe.Tag(GameArea.ElementTag);
            stripe.Add(new Image { Color = StripeColor });
            stripes.m_stripes.Add(stripe);
        }
    }

    private static void BuildHidingBox(Element area)
    {
        var house = area.AddChild(HidingBoxName);
        house.Size = HidingBoxSize;
        house.Position = new Vector2(0f, HidingBoxY);
        house.Tag(GameArea.ElementTag);
        house.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = HidingBoxCorner, Color = HidingBoxColor });

        var roof = house.AddChild("Roof");
        roof.Size = new Vector2(HidingBoxSize.X, RoofHeight);
        roof.Position = new Vector2(0f, (RoofHeight - HidingBoxSize.Y) / 2f);
        roof.Tag(GameArea.ElementTag);
        roof.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = HidingBoxCorner, Color = RoofColor });

        // Dark doorways where the belt goes in and comes out.
        foreach (var side in new[] { -1f, 1f })
        {
            var door = house.AddChild(side < 0 ? "EntranceDoor" : "ExitDoor");
            door.Size = new Vector2(24f, BoxSize.Y + 30f);
            door.Position = new Vector2(side * (HidingBoxSize.X / 2f - 12f), BoxLaneY - HidingBoxY);
            door.Tag(GameArea.ElementTag);
            door.Add(new Image { Color = DoorColor });
        }
    }

    private static void Zone(Element area, string name, float x, string tag)
    {
        var zone = area.AddChild(name);
        zone.Size = new Vector2(ZoneWidth, ZoneHeight);
        zone.Position = new Vector2(x, BoxLaneY);
        zone.Tag(tag);
        zone.Add(new Collider2D());
    }
}
