using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Network.NetworkLayout;

namespace Synapse.Game.Games.Network;

/// <summary>
/// One tile on the screen: its pipe picture, the collars on the sides that meet a neighbour's pipe,
/// and its taps, each offered to the controller as a turn of this tile (a Shift+right click: a lock). A turn turns the tile in the
/// rules at once; the picture eases through the quarter turn afterwards. The tile's own element never
/// turns (its circular tap area stays put), only the pipe.
/// </summary>
public sealed class BlockTile : Behaviour, ITapHandler, ISecondaryTapHandler, IShiftSecondaryTapHandler
{
    public const string PipeName = "Pipe";
    public const string LockName = "TileLock";
    public static readonly string[] JointNames = ["JointUp", "JointRight", "JointDown", "JointLeft"];
    public static readonly string[] LooseEndNames = ["LooseUp", "LooseRight", "LooseDown", "LooseLeft"];

    public CircularBlock m_block = new();
    public int m_row;
    public int m_column;
    public NetworkBoard? m_board;
    public GameManager? m_gameManager;
    public Image? m_pipe;
    public readonly Element?[] m_joints = new Element?[4];
    /// <summary>The crosses a failed check puts where a pipe ends in nothing, by side.</summary>
    public readonly Element?[] m_looseEnds = new Element?[4];
    /// <summary>The padlock and darker ground of a locked tile.</summary>
    public Element? m_lock;
    /// <summary>Index of the picture chosen for the solved position.</summary>
    public int m_picture = SpriteSelector.NoPicture;
    /// <summary>Clockwise angles in degrees: the one shown and the one the pipe is turning to.</summary>
    public float m_angle;
    public float m_targetAngle;

    /// <summary>Builds a tile of <paramref name="side"/> units under the board, its pipe and its four hidden collars.</summary>
    public static BlockTile Build(BoardKit kit, Element board, int row, int column, Vector2 position, float side)
    {
        // No face of its own: the board draws the tiles' ground and the lines between them once.
        var e = kit.Node(board, "Block_" + row + "_" + column, position, new Vector2(side, side));
        // The tap area is the circle the tile's side spans, as on the phone.
        e.Add(new Button { TapArea = TapShape.Circle });
        // Under the pipe: a locked tile's ground darkens, and a padlock sits in its corner (not the colour alone).
        var locked = kit.Node(e, LockName, Vector2.Zero, new Vector2(side, side));
        locked.Add(new Image { Color = LockedFill });
        kit.Node(locked, "Padlock", new Vector2(side, -side) * LockOffset, new Vector2(side * LockSize, side * LockSize))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextOnDark });
        locked.Hide();
        var pipe = kit.Node(e, PipeName, Vector2.Zero, new Vector2(side, side));
        var tile = new BlockTile { m_row = row, m_column = column, m_lock = locked, m_pipe = pipe.Add(new Image { Shape = ImageShape.None, PictureColor = PipeColor }) };
        var length = side * JointLength;
        var depth = side * JointDepth;
        for (var s = 0; s < 4; s++)
        {
            var (dx, dy) = s switch { 0 => (0, -1), 1 => (1, 0), 2 => (0, 1), _ => (-1, 0) };
            var along = dx == 0 ? new Vector2(length, depth) : new Vector2(depth, length);
            var at = new Vector2(dx, dy) * (side / 2f - depth / 2f);
            var joint = kit.Node(e, JointNames[s], at, along);
            joint.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = depth / 2f, Color = LitPipeColor });
            joint.Hide();
            tile.m_joints[s] = joint;
            var mark = kit.Node(e, LooseEndNames[s], new Vector2(dx, dy) * side * LooseEndOffset, new Vector2(side * LooseEndSize, side * LooseEndSize));
            mark.Add(new Image { Shape = ImageShape.Circle, Color = LooseEndFill });
            kit.Node(mark, "Cross", Vector2.Zero, mark.Size * 0.6f).Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
            mark.Hide();
            tile.m_looseEnds[s] = mark;
        }
        e.Add(tile);
        return tile;
    }

    protected override bool WantsUpdate => m_angle != m_targetAngle;

    /// <summary>The pipe eases toward its angle at a quarter turn per <see cref="NetworkLayout.TurnSeconds"/>.</summary>
    protected override void Update(float deltaTime)
    {
        var step = 90f / TurnSeconds * deltaTime;
        var left = m_targetAngle - m_angle;
        if (MathF.Abs(left) <= step)
        {
            // Settled: keep the numbers small however many turns were made.
            m_targetAngle %= 360f;
            m_angle = m_targetAngle;
        }
        else m_angle += MathF.Sign(left) * step;
        ShowAngle();
    }

    public void OnTap() => Tap(clockwise: true);

    /// <summary>A right click turns the tile the other way.</summary>
    public void OnSecondaryTap() => Tap(clockwise: false);

    /// <summary>A right click with Shift held locks the tile or unlocks it, as L does at the cursor.</summary>
    public void OnShiftSecondaryTap() => m_gameManager?.Offer(NetworkMove.Lock(m_row, m_column));

    /// <summary>A player's turn of the tile, offered to the controller.</summary>
    public void Tap(bool clockwise) => m_gameManager?.Offer(NetworkMove.Turn(m_row, m_column, clockwise));

    /// <summary>One quarter turn in the rules, at once; the picture follows.</summary>
    public void Turn(bool clockwise)
    {
        if (clockwise) m_block.RotateOnce();
        else m_block.RotateBack();
        m_targetAngle += clockwise ? 90f : -90f;
        m_board?.RefreshJoins();
    }

    /// <summary>Sets the picture and angle of the solved position, shown at once.</summary>
    public void SetPicture(int picture, float angle)
    {
        m_picture = picture;
        m_angle = m_targetAngle = angle;
        ShowAngle();
    }

    /// <summary>The scramble's turns, shown at once: the board appears already scrambled.</summary>
    public void TurnPicture(int quarterTurns)
    {
        m_angle = m_targetAngle = (m_targetAngle + 90f * quarterTurns) % 360f;
        ShowAngle();
    }

    /// <summary>Shows whether the tile is lit (wide pipe, accent) and a collar on every side that meets a neighbour's pipe.</summary>
    public void ShowJoins(SpriteSelector selector)
    {
        var lit = m_block.IsLit;
        if (m_pipe is not null)
        {
            m_pipe.Picture = selector.PictureName(m_picture, lit);
            m_pipe.PictureColor = lit ? LitPipeColor : PipeColor;
        }
        var joined = m_block.JoinedSides;
        for (var s = 0; s < 4; s++)
        {
            var joint = m_joints[s];
            var on = (joined & (1 << s)) != 0;
            if (joint is not null && joint.ActiveSelf != on) joint.SetActive(on);
        }
    }

    /// <summary>Locks the tile, or unlocks it; its padlock shows which.</summary>
    public void ToggleLock()
    {
        m_block.m_isLocked = !m_block.m_isLocked;
        m_lock?.SetActive(m_block.m_isLocked);
    }

    /// <summary>Puts a cross on every side whose pipe meets nothing (the board's edge, or a side with no pipe facing it), or takes them all away.</summary>
    public void ShowLooseEnds(bool show)
    {
        var loose = show ? m_block.SideMask & ~m_block.JoinedSides : 0;
        for (var s = 0; s < 4; s++)
        {
            var mark = m_looseEnds[s];
            var on = (loose & (1 << s)) != 0;
            if (mark is not null && mark.ActiveSelf != on) mark.SetActive(on);
        }
    }

    public bool IsTurning => m_angle != m_targetAngle;

    // The engine turns an element anticlockwise for a positive rotation: a clockwise angle is negated.
    private void ShowAngle()
    {
        if (m_pipe is not null) m_pipe.Owner.Rotation = -m_angle;
    }
}
