using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// The Kakurasu screen's controller. For now it places one board at a time from the chosen
/// template, lets the player ask for a new one and shows when a board is solved; the timed run
/// (energy, clock, points, levels) grows on these same steps.
/// </summary>
public sealed class Kakurasu : Behaviour
{
    /// <summary>Animation flag of the new-board button while a solved board invites the next one.</summary>
    public const string OfferFlag = "isOffered";
    /// <summary>Named animation of the solved feedback when it appears.</summary>
    public const string PopClip = "pop";

    /// <summary>Board templates in the order a run passes through them (sizes 3, 4, 5, 6).</summary>
    public List<Grid> m_grids = new();
    public Grid? m_tutorialGrid;
    /// <summary>Where boards are placed.</summary>
    public Element? m_gridParent;
    public int m_currentIndexInArrayGrids;
    public Grid? m_currentGrid;

    public bool m_isEndOfGame;
    public bool m_isTutorial;
    public int m_currentTutorialStep = -1;

    public SoundClip? m_btnClickSFX = new("click");

    /// <summary>Shown while the board on screen is solved.</summary>
    public Element? m_solvedText;
    /// <summary>Invited (flag <see cref="OfferFlag"/>) once a board is solved.</summary>
    public Element? m_newBoardButton;
    /// <summary>The solved board's outline.</summary>
    public Rgba m_solvedOutlineColor = new(84, 214, 140);
    public float m_solvedOutlineWidth = 4f;

    protected override void Awake()
    {
        m_currentTutorialStep = -1;
        DisplayGame();
    }

    protected override bool WantsUpdate => false;

    /// <summary>Places a new board from the current template.</summary>
    public void DisplayGame()
    {
        m_isEndOfGame = false;
        m_currentGrid = PlaceBoard(m_grids[m_currentIndexInArrayGrids]);
    }

    /// <summary>The solve handling of a board outside the tutorial.</summary>
    public void GridSolved(Grid grid)
    {
        if (grid.Owner.Get<Image>() is { } card)
        {
            card.Outline = m_solvedOutlineColor;
            card.OutlineWidth = m_solvedOutlineWidth;
        }
        if (m_solvedText is not null)
        {
            m_solvedText.Show();
            m_solvedText.Get<Animator>()?.Play(PopClip);
        }
        m_newBoardButton?.Get<Animator>()?.SetBool(OfferFlag, true);
    }

    /// <summary>A solved board leaves and the next one comes.</summary>
    public void PlayerWon()
    {
        DestroyLevel();
        LoadNewGame();
    }

    public void LoadNewGame() => DisplayGame();

    /// <summary>Removes the board on screen and its solved feedback; leaving the tutorial ends it.</summary>
    public void DestroyLevel()
    {
        if (m_currentGrid is not null)
        {
            m_currentGrid.Owner.Destroy();
            m_currentGrid = null;
        }
        HideSolvedFeedback();
        m_isTutorial = false;
    }

    /// <summary>The new-board button: drops the board on screen, solved or not, for a fresh one of the same size.</summary>
    public void NewBoardButton()
    {
        DestroyLevel();
        DisplayGame();
    }

    /// <summary>A board-size button: switches to template <paramref name="index"/> and shows a board of it.</summary>
    public void SelectGridButton(int index)
    {
        m_currentIndexInArrayGrids = Math.Clamp(index, 0, m_grids.Count - 1);
        DestroyLevel();
        DisplayGame();
    }

    /// <summary>The click sound, once at volume 0.3, when the player has sounds on.</summary>
    public void ButtonClickAudio()
    {
        if (m_btnClickSFX is not null && SaveManager.Instance.m_savedData.m_playSounds)
            World.PlaySound(m_btnClickSFX, 0.3f);
    }

    // ----- tutorial --------------------------------------------------------------------

    /// <summary>Starts the tutorial; its board comes with step 1.</summary>
    public void HowToPlayButton()
    {
        DestroyLevel();
        m_isEndOfGame = false;
        m_isTutorial = true;
        m_currentTutorialStep = -1;
        NextTutorialStep(false);
    }

    public void NextTutorialStep(bool playSound)
    {
        if (playSound) ButtonClickAudio();
        m_currentTutorialStep++;
        if (m_currentTutorialStep == 1 && m_tutorialGrid is not null) m_currentGrid = PlaceBoard(m_tutorialGrid);
    }

    /// <summary>
    /// Whether a tap on <paramref name="cell"/> counts while the tutorial runs; a scripted step may
    /// also move on here before the tap is applied. Every tap counts until the steps are scripted.
    /// </summary>
    public bool AcceptTutorialTap(ButtonClicker cell) => true;

    // ----- helpers -----------------------------------------------------------------------

    private Grid PlaceBoard(Grid template)
    {
        // The feedback goes first: a board whose targets are all 0 is solved while it is placed.
        HideSolvedFeedback();
        var parent = m_gridParent ?? Owner;
        return template.Owner.Instantiate(parent).Require<Grid>();
    }

    private void HideSolvedFeedback()
    {
        m_solvedText?.Hide();
        m_newBoardButton?.Get<Animator>()?.SetBool(OfferFlag, false);
    }
}
