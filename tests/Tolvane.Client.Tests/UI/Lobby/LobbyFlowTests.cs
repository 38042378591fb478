/*
 * Drives the lobby, its popups and the match search through their buttons, then checks what is
 * visible, what the profile stores and which match starts. Each test builds and disposes its own
 * LobbyBed. Press carries a message through a frame, so its effect can be asserted at once, while
 * Click only raises it and leaves it waiting for the next Frame; tests about two messages in one
 * frame depend on that difference. The second class reuses the bed but calls the three updaters by
 * hand, to count the bytes they allocate.
 */
using Tolvane.App.Profile;
using Tolvane.App.Tools;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>The lobby driven through its buttons, headless: presses become messages that the controllers read.</summary>
public sealed class LobbyFlowTests
{
    [Fact]
    public void TheLobby_ShowsNameLevelProgressAndTheFirstHero_WithoutErrors()
    {
        using var log = new LogCapture();
        using var bed = new LobbyBed(experience: 150);

        Assert.True(StateBed.Shown(bed.Lobby));
        Assert.Equal("Alice", StateBed.Find<UILabel>(bed.Lobby, "Player/Name").Text);
        Assert.Equal("LVL 2", StateBed.Find<UILabel>(bed.Lobby, "Player/Level/Text").Text);
        // With 150 experience the player is 50 into level 2, which therefore starts at 100; the
        // level spans 200, so the bar holds 50 / 200 = 0.25.
        Assert.Equal(0.25f, StateBed.Find<SlicedImageFiller>(bed.Lobby, "Player/Progress/Fill").Value, 3);
        // The unselected card is told apart by its alpha, not by being inactive, so both groups
        // can be found and read here.
        Assert.Equal(1f, StateBed.Find<UICanvasGroup>(bed.Lobby, "Carousel/Hero0").Alpha);
        Assert.Equal(0f, StateBed.Find<UICanvasGroup>(bed.Lobby, "Carousel/Hero1").Alpha);
        Assert.False(StateBed.Find<UIRectangle>(bed.Lobby, "Survey").SceneObject.ActiveSelf);
        Assert.Empty(log.Errors);

        // The level tooltip opens and closes on the badge.
        bed.Press(bed.Lobby, "Player/Level");
        Assert.True(StateBed.Find<UIRectangle>(bed.Lobby, "ToolTip").SceneObject.ActiveInHierarchy);
        // The two letters before the numbers are Cyrillic; the same text retyped in Latin letters
        // would not match.
        Assert.Equal("ХР 50 / 200", StateBed.Find<UILabel>(bed.Lobby, "ToolTip/Exp").Text);
        Assert.Equal("LEVEL 2", StateBed.Find<UILabel>(bed.Lobby, "ToolTip/Level").Text);
        bed.Press(bed.Lobby, "Player/Level");
        Assert.False(StateBed.Find<UIRectangle>(bed.Lobby, "ToolTip").SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Renaming_StoresTheNameInTheProfile_AndTheStoredProfileReadsItBack()
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Player/Rename");
        Assert.True(StateBed.Shown(bed.Rename));
        UIInputField field = StateBed.Find<UIInputField>(bed.Rename, "Panel/Name");
        // The popup starts from the stored name, and its field takes its limit from the same
        // constant as the naming rules, so the two cannot drift apart unnoticed.
        Assert.Equal("Alice", field.Text);
        Assert.Equal(PlayerNameRules.MaxLength, field.CharacterLimit);

        field.Text = "Brannoch";
        bed.Press(bed.Rename, "Panel/Ok");

        Assert.False(StateBed.Shown(bed.Rename));
        Assert.Equal("Brannoch", bed.Profile.PlayerName);
        Assert.Equal("Brannoch", StateBed.Find<UILabel>(bed.Lobby, "Player/Name").Text);
        // A second MetaData over fresh Preferences at the same path has to read what was saved, so
        // this fails if the new name lives only in the bed's own profile object.
        Assert.Equal("Brannoch", new MetaData(new Preferences(bed.Preferences.Path)).PlayerName);
    }

    /// <summary>
    /// Ten letters are kept whole and eleven are cut to ten by the field. Six emoji pass the field,
    /// but their twelve code units exceed the limit of ten, so the old name stays, as it does for
    /// empty input.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", "ABCDEFGHIJ")]
    [InlineData("ABCDEFGHIJK", "ABCDEFGHIJ")]
    [InlineData("😀😀😀😀😀😀", "Alice")]
    [InlineData("", "Alice")]
    public void ConfirmingAName_TakesItOnlyWithinTheLimit_AndClosesThePopupEitherWay(string typed, string kept)
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Player/Rename");

        // The field cuts at ten characters as the eye counts them; six emoji fit there but are twelve code units.
        StateBed.Find<UIInputField>(bed.Rename, "Panel/Name").Text = typed;
        bed.Press(bed.Rename, "Panel/Ok");

        Assert.False(StateBed.Shown(bed.Rename));
        Assert.Equal(kept, new MetaData(new Preferences(bed.Preferences.Path)).PlayerName);
    }

    /// <summary>
    /// Both ways of filling the field change only its text; the profile is written on Ok. The
    /// random name must differ from the current one and fit the limit, or confirming it would not
    /// rename the player.
    /// </summary>
    [Fact]
    public void ARandomNameOrTypingClosedWithoutConfirming_LeavesTheProfile_AndReopeningShowsTheStoredName()
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Player/Rename");
        UIInputField field = StateBed.Find<UIInputField>(bed.Rename, "Panel/Name");
        bed.Press(bed.Rename, "Panel/Random");
        string random = field.Text;
        Assert.NotEqual("Alice", random);
        Assert.InRange(random.Length, 1, PlayerNameRules.MaxLength);
        field.Text = "Zed";
        bed.Press(bed.Rename, "Panel/Close");

        Assert.False(StateBed.Shown(bed.Rename));
        Assert.Equal("Alice", bed.Profile.PlayerName);
        bed.Press(bed.Lobby, "Player/Rename");
        // The field object is the one found before closing, so the popup reuses its controls and
        // must reload the stored name on opening; otherwise "Zed" would still be there.
        Assert.Equal("Alice", field.Text);
    }

    [Fact]
    public void ThePopups_OpenFromTheLobbyAndCloseOnTheirOwnButtons()
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Settings");
        Assert.True(StateBed.Shown(bed.Settings));
        bed.Press(bed.Settings, "Bar/Close");
        Assert.False(StateBed.Shown(bed.Settings));

        bed.Press(bed.Lobby, "Tips");
        Assert.True(StateBed.Shown(bed.Advices));
        bed.Press(bed.Advices, "Panel/Ok");
        Assert.False(StateBed.Shown(bed.Advices));

        // The info button sits on the card itself, and the first card leads to the MainHero
        // section of the shared hero window.
        bed.Press(bed.Lobby, "Carousel/Hero0/Info");
        Assert.True(StateBed.Shown(bed.HeroInfo));
        Assert.True(StateBed.Find<UIRectangle>(bed.HeroInfo, "Panel/MainHero").SceneObject.ActiveInHierarchy);
        bed.Press(bed.HeroInfo, "Panel/Close");
        Assert.False(StateBed.Shown(bed.HeroInfo));
        Assert.True(StateBed.Shown(bed.Lobby));
    }

    [Fact]
    public void FeedbackAndSupport_OpenTheHelpDeskOnceAFrame_AndTheSideBarStaysOpen()
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Settings");
        // Both clicks are raised before a frame runs, so the controller meets two help desk
        // requests together and must open the desk once. The later press falls in a frame of its
        // own and counts again, giving 2.
        bed.Click(bed.Settings, "Bar/Feedback");
        bed.Click(bed.Settings, "Bar/Support");
        bed.Frame();
        Assert.Equal(1, bed.Desk.Opened);
        bed.Press(bed.Settings, "Bar/Support");
        Assert.Equal(2, bed.Desk.Opened);

        // Deleting the account is raised and read by nothing.
        bed.Press(bed.Settings, "Bar/Deleteaccount");
        Assert.Equal(2, bed.Desk.Opened);
        Assert.True(StateBed.Shown(bed.Settings));
    }

    /// <summary>
    /// Three cards wrap by index: Left from 0 gives 2, then Right twice gives 0 and 1. Later, Right
    /// twice from 1 gives 2 and 0.
    /// </summary>
    [Fact]
    public void TheCarousel_WrapsBothWays_AndHeroInfoShowsTheSelectedCard()
    {
        using var bed = new LobbyBed();
        bed.Press(bed.Lobby, "Left");
        Assert.Equal(2, bed.LobbyWindow.SelectedHero);
        bed.Press(bed.Lobby, "Right");
        bed.Press(bed.Lobby, "Right");
        Assert.Equal(1, bed.LobbyWindow.SelectedHero);
        // The selection changes at once but the cards fade over several frames, so the alphas are
        // read only after the fade has had time to end.
        for (int i = 0; i < 5; i++)
        {
            bed.Frame();
        }

        Assert.Equal(1f, StateBed.Find<UICanvasGroup>(bed.Lobby, "Carousel/Hero1").Alpha, 3);
        Assert.Equal(0f, StateBed.Find<UICanvasGroup>(bed.Lobby, "Carousel/Hero0").Alpha, 3);
        bed.Press(bed.Lobby, "Carousel/Hero1/Info");
        Assert.True(StateBed.Find<UIRectangle>(bed.HeroInfo, "Panel/SecondHero").SceneObject.ActiveInHierarchy);
        Assert.False(StateBed.Find<UIRectangle>(bed.HeroInfo, "Panel/MainHero").SceneObject.ActiveInHierarchy);
        bed.Press(bed.HeroInfo, "Panel/Close");
        bed.Press(bed.Lobby, "Right");
        Assert.Equal(2, bed.LobbyWindow.SelectedHero);
        bed.Press(bed.Lobby, "Right");
        Assert.Equal(0, bed.LobbyWindow.SelectedHero);
    }

    /// <summary>
    /// Battle is clicked first and Tips still wins, so the order of the message table decides, not
    /// the order of the clicks. The Battle message is dropped for that frame: no search opens and
    /// no analytics step is recorded.
    /// </summary>
    [Fact]
    public void TwoLobbyMessagesInOneFrame_OnlyTheEarlierInTheTableIsHandled()
    {
        using var bed = new LobbyBed();
        bed.Click(bed.Lobby, "Battle");
        bed.Click(bed.Lobby, "Tips");
        bed.Frame();
        Assert.True(StateBed.Shown(bed.Advices));
        Assert.False(StateBed.Shown(bed.Search));
        Assert.Empty(bed.Analytics.Steps);
    }

    [Fact]
    public void TheSurveyButton_FollowsWhetherASurveyIsConfigured_AndOpensIt()
    {
        // A configured hash is what makes the button visible; the bed in the first test has none
        // and finds it inactive.
        using var bed = new LobbyBed(surveyHash: "ABC123");
        Assert.True(StateBed.Find<UIRectangle>(bed.Lobby, "Survey").SceneObject.ActiveInHierarchy);
        bed.Press(bed.Lobby, "Survey");
        Assert.Equal(1, bed.Survey.Shown);
    }

    [Fact]
    public void Battle_CountsUpForTheSearchTime_ThenStartsTheHostedMatchWithThePresetsBots()
    {
        using var bed = new LobbyBed(searchSeconds: 3f);
        bed.Press(bed.Lobby, "Battle");
        Assert.True(StateBed.Shown(bed.Search));
        // The first step has no predecessor and names itself after "after"; the finishing step
        // below names this one.
        Assert.Equal(["01_matchmaking_started after 01_matchmaking_started"], bed.Analytics.Steps);
        UILabel clock = StateBed.Find<UILabel>(bed.Search, "Panel/Timer");
        Assert.Equal("00 : 00", clock.Text);

        // Shown during the frame of the press: 3.0 s have passed after 30 more frames of 0.1 s, not more than 3.
        for (int i = 0; i < 25; i++)
        {
            bed.Frame(0.1f);
        }

        // 25 frames of 0.1 s make about 2.5 s, and the clock shows whole seconds rounded down.
        Assert.Equal("00 : 02", clock.Text);
        bed.Frame(0.25f);
        bed.Frame(0.25f);
        // 2.5 + 0.25 + 0.25 reaches exactly the search time, which is not enough: the match starts
        // only once the timer is above 3, as the extra 0.01 s shows.
        Assert.Equal(3f, bed.Search.CurrentTimer, 3);
        Assert.Empty(bed.Started);
        bed.Frame(0.01f);

        MatchStart start = Assert.Single(bed.Started);
        Assert.Equal([UriHelper.GetCreateUri("5055", "Alice", 4)], start.Uris);
        // The literal pins the address text itself; the comparison with UriHelper alone would
        // still pass if the helper's format changed.
        Assert.Equal("korframe:l?listen=5055&name=Alice&botcount=4", start.Uris[0]);
        Assert.Equal("Arena", start.Map);
        Assert.Equal("02_matchmaking_finished after 01_matchmaking_started result=success", bed.Analytics.Steps[^1]);
    }

    /// <summary>
    /// Cancelling after 2 s must stop the timer rather than just hide the screen: the 40 idle
    /// frames add 4 s, enough to pass the 3 s limit if it were still running.
    /// </summary>
    [Fact]
    public void ACancelledSearch_HidesTheScreen_StopsTheClock_AndARestartWaitsTheFullTimeFromZero()
    {
        using var bed = new LobbyBed(searchSeconds: 3f);
        bed.Press(bed.Lobby, "Battle");
        for (int i = 0; i < 20; i++)
        {
            bed.Frame(0.1f);
        }

        bed.Press(bed.Search, "Panel/Cancel");
        Assert.False(StateBed.Shown(bed.Search));
        Assert.Equal("02_matchmaking_finished after 01_matchmaking_started result=cancel", bed.Analytics.Steps[^1]);
        float stopped = bed.Search.CurrentTimer;
        for (int i = 0; i < 40; i++)
        {
            bed.Frame(0.1f);
        }

        Assert.Equal(stopped, bed.Search.CurrentTimer);
        Assert.Empty(bed.Started);

        bed.Press(bed.Lobby, "Battle");
        Assert.Equal("00 : 00", StateBed.Find<UILabel>(bed.Search, "Panel/Timer").Text);
        // 29 frames bring the new search to 2.9 s and the next one to 3.1 s. Had the timer resumed
        // from the cancelled 2 s, the match would have started after about eleven frames.
        for (int i = 0; i < 29; i++)
        {
            bed.Frame(0.1f);
        }

        Assert.Empty(bed.Started);
        bed.Frame(0.2f);
        Assert.Single(bed.Started);
    }

    /// <summary>
    /// Negative experience lies below the levelling table, so the lookup finds no entry; the lobby
    /// must fall back to level 1 with an empty bar and log no error.
    /// </summary>
    [Fact]
    public void ALevellingTableWithNoEntryAtOrBelowTheExperience_StillShowsTheLobby()
    {
        using var log = new LogCapture();
        using var bed = new LobbyBed(experience: -20);
        Assert.Equal("LVL 1", StateBed.Find<UILabel>(bed.Lobby, "Player/Level/Text").Text);
        Assert.Equal(0f, StateBed.Find<SlicedImageFiller>(bed.Lobby, "Player/Progress/Fill").Value);
        Assert.Empty(log.Errors);
    }
}

/// <summary>
/// Guards the per-frame cost of the lobby, search and settings controllers: a single allocated byte
/// in a measured update fails the test.
/// </summary>
public sealed class LobbyFrameCostTests
{
    [Fact]
    public void TheControllersFrames_AllocateNothing_WhileTheLobbyIdlesOrTheClockRunsWithinASecond()
    {
        using var bed = new LobbyBed(searchSeconds: 100f);
        // Warm-up rounds let one-time allocations of the first updates happen before anything is
        // counted.
        for (int i = 0; i < 3; i++)
        {
            bed.LobbyUpdater.Update();
            bed.SearchUpdater.Update();
            bed.SettingsUpdater.Update();
        }

        Assert.Equal(0, Measure(bed, frames: 50, seconds: 0.01f));

        bed.Press(bed.Lobby, "Battle");
        bed.Frame(0.1f);
        // The 50 frames advance time by 0.5 s after the 0.1 s frame, so the clock stays within its
        // first second and needs no new text. The 100 s search time keeps the match from starting
        // meanwhile.
        Assert.Equal(0, Measure(bed, frames: 50, seconds: 0.01f));
    }

    // Bytes the three controllers allocate over frames that each advance the clock by seconds (the frames themselves not counted).
    private static long Measure(LobbyBed bed, int frames, float seconds)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            // The frame moves time on before the window opens, so only the three updates below
            // fall inside the measurement.
            bed.Runtime.RunFrame(seconds);
            AllocationWindow allocations = AllocationWindow.Open();
            bed.LobbyUpdater.Update();
            bed.SearchUpdater.Update();
            bed.SettingsUpdater.Update();
            total += allocations.Allocated;
        }

        return total;
    }
}
