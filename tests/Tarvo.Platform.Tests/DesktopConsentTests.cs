/*
 * Drives the desktop consent component through whole launches of the game and checks its status,
 * its form and the answer file it writes. Launch pairs a new headless world with a new component
 * over one data folder, so a second call in the same test acts as a restart that shares nothing
 * but the disk. Each test first requests the consent update, then asks for the form, then reads
 * the result from the callbacks, the overlay tree or the logged lines. Callback variables start
 * with a value that the expected outcome cannot leave in place, so a callback that never runs
 * fails the test.
 */
using System.Text.Json;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Platform.Tests;

public sealed class DesktopConsentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so theory rows do not see each other's answer
    /// file. Because Launch hands this folder to PlatformFixture, the fixture does not own it and
    /// leaves it on disk when disposed.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("tarvo-consent-").FullName;

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failure, so an
        // IOException is dropped here.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One launch of the game: a fresh world and a fresh component over the same data folder.</summary>
    private (PlatformFixture world, DesktopConsent consent) Launch(ConsentMode mode = ConsentMode.Auto) =>
        (new PlatformFixture(dataDir: dataDir), new DesktopConsent(dataDir, mode));

    private static ConsentError? Update(DesktopConsent consent)
    {
        // The placeholder is not null, so a null result proves two things: the callback ran before
        // the request returned, and it reported no error.
        ConsentError? error = new(0, "no callback");
        consent.RequestConsentInfoUpdate(e => error = e);
        return error;
    }

    [Theory]
    [InlineData(ConsentMode.Required, ConsentStatus.Required, true)]
    [InlineData(ConsentMode.NotRequired, ConsentStatus.NotRequired, false)]
    public void A_forced_mode_decides_whether_the_form_shows(ConsentMode mode, ConsentStatus status, bool formShown)
    {
        var (world, consent) = Launch(mode);
        using var _ = world;

        Assert.Null(Update(consent));
        Assert.Equal(status, consent.ConsentStatus);
        var dismissed = false;
        consent.LoadAndShowConsentFormIfRequired(_ => dismissed = true);

        Assert.Equal(formShown, consent.IsFormShown);
        // Without a form the callback fires at once; with one it has to wait for the player's
        // answer, so the two flags are opposites.
        Assert.Equal(!formShown, dismissed);
        Assert.Equal(formShown, world.Overlay(DesktopConsent.FormName) is not null);
    }

    [Fact]
    public void The_error_mode_fails_the_update_and_shows_no_form()
    {
        var (world, consent) = Launch(ConsentMode.Error);
        using var _ = world;

        Assert.NotNull(Update(consent));
        ConsentError? formError = null;
        consent.LoadAndShowConsentFormIfRequired(e => formError = e);

        // A failed update leaves the status undecided, and the later form request reports an error
        // through its callback instead of staying silent.
        Assert.Equal(ConsentStatus.Unknown, consent.ConsentStatus);
        Assert.NotNull(formError);
        Assert.False(consent.IsFormShown);
    }

    [Theory]
    [InlineData("Accept", "accepted")]
    [InlineData("Decline", "declined")]
    public void An_answer_given_with_game_time_stopped_is_kept_for_the_next_launch(string button, string stored)
    {
        var (first, consent) = Launch();
        using (first)
        {
            Assert.Null(Update(consent));
            Assert.Equal(ConsentStatus.Required, consent.ConsentStatus);
            // Success is reported as null, so the variable starts with an error to tell "closed
            // without error" from "never closed".
            ConsentError? dismissedWith = new(0, "not dismissed");
            consent.LoadAndShowConsentFormIfRequired(e => dismissedWith = e);
            // The game's consent step stops game time while the form is up.
            Time.timeScale = 0f;
            first.Advance(0.5);

            first.Click(first.Overlay($"{DesktopConsent.FormName}/Panel/{button}")!);
            first.Host.Step();

            Assert.Null(dismissedWith);
            Assert.False(consent.IsFormShown);
            Assert.Null(first.Overlay(DesktopConsent.FormName));
            Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        }

        // The first world is already disposed here, so the answer must have reached the disk
        // during that launch.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, DesktopConsent.FileName)));
        Assert.Equal(stored, file.RootElement.GetProperty("answer").GetString());
        var when = DateTimeOffset.Parse(file.RootElement.GetProperty("time").GetString()!);
        // The fake wall clock starts at WallStart and the test advances it by half a second plus
        // the click's frames, which the two seconds of tolerance cover.
        Assert.Equal(PlatformFixture.WallStart, when.LocalDateTime, TimeSpan.FromSeconds(2));

        var (second, again) = Launch();
        using (second)
        {
            Assert.Null(Update(again));
            // Obtained belongs to the launch in which the player answers; an answer read back from
            // disk gives NotRequired.
            Assert.Equal(ConsentStatus.NotRequired, again.ConsentStatus);
            var dismissed = false;
            again.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
            Assert.True(dismissed);
            Assert.False(again.IsFormShown);
        }
    }

    [Fact]
    public void Forcing_required_asks_again_after_an_answer()
    {
        // This is a well-formed answer that Auto mode would accept, so the form below can only
        // come from the forced mode.
        File.WriteAllText(Path.Combine(dataDir, DesktopConsent.FileName), """{"answer":"accepted","time":"2026-03-01T10:00:00+01:00"}""");
        var (world, consent) = Launch(ConsentMode.Required);
        using var _ = world;

        Update(consent);
        consent.LoadAndShowConsentFormIfRequired(_ => { });

        Assert.True(consent.IsFormShown);
    }

    /// <summary>
    /// The rows cover text that is not JSON, an empty file, missing fields, an unknown answer, an
    /// unreadable time and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"answer":"maybe","time":"2026-03-01T10:00:00+01:00"}""")]
    [InlineData("""{"answer":"accepted","time":"yesterday"}""")]
    [InlineData("""["accepted"]""")]
    public void A_damaged_answer_file_counts_as_unanswered_with_a_log_line(string content)
    {
        File.WriteAllText(Path.Combine(dataDir, DesktopConsent.FileName), content);
        var (world, consent) = Launch();
        using var _ = world;

        Assert.Null(Update(consent));

        Assert.Equal(ConsentStatus.Required, consent.ConsentStatus);
        // Launch builds the fixture, which clears the log, before the component, so a line logged
        // as early as the constructor still counts. Exactly one is allowed.
        Assert.Single(Debug.Lines, l => l.Contains("consent:") && l.Contains("damaged"));
    }

    [Fact]
    public void An_answer_that_cannot_be_saved_still_closes_the_form_with_an_error()
    {
        var (world, consent) = Launch();
        using var _ = world;
        Update(consent);
        // Here an error is expected, so the start value is null, the reverse of the tests that
        // expect success.
        ConsentError? dismissedWith = null;
        consent.LoadAndShowConsentFormIfRequired(e => dismissedWith = e);
        // The answer's file name is taken by a folder.
        Directory.CreateDirectory(Path.Combine(dataDir, DesktopConsent.FileName));

        world.Click(world.Overlay($"{DesktopConsent.FormName}/Panel/Accept")!);

        Assert.NotNull(dismissedWith);
        Assert.False(consent.IsFormShown);
        Assert.Single(Debug.Lines, l => l.Contains("consent: cannot save"));
    }
}
