/*
 * Covers when StoreReview may ask the player for a rating and what each answer leads to. Its
 * memory lies in a file in the services' folder, so the tests simulate separate runs of the game:
 * Launch replaces the runtime while TempServiceFolder stays the same. The prompt appears as a
 * NativeAlerts dialog, which the tests answer by button index.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public sealed class StoreReviewTests : IDisposable
{
    readonly TempServiceFolder folder = new();
    /// <summary>
    /// Each Launch hands this time to the new runtime as its clock, so moving it takes effect at
    /// the next launch.
    /// </summary>
    DateTime now = new(2026, 2, 1, 20, 0, 0, DateTimeKind.Local);
    HeadlessRuntime? rt;

    public void Dispose()
    {
        rt?.Dispose();
        folder.Dispose();
    }

    // A launch of the game: the services' files carry over.
    HeadlessRuntime Launch(bool services = true)
    {
        // The previous runtime goes first, so that just one is alive at a time. Name and link are
        // set again below for the new one.
        rt?.Dispose();
        rt = folder.Attach(new HeadlessRuntime(new HeadlessOptions { Now = now }));
        if (services) MobileServices.Initialize();
        StoreReview.AppName = "Somnia";
        StoreReview.StoreLink = "https://play.google.com/store/apps/details?id=games.tarnu.somnia";
        return rt;
    }

    [Fact]
    public void the_prompt_is_a_native_alert_and_shows_at_most_three_times_a_year()
    {
        var run = Launch();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(StoreReview.RequestRating());
            // Having asked once, the same run may not ask again; the relaunch at the end of the
            // loop is what allows the next prompt.
            Assert.False(StoreReview.CanRequestRating());
            var alert = NativeAlerts.Current!;
            Assert.Equal("Enjoying Somnia?", alert.Title);
            Assert.Equal(new[] { "Rate", "Later" }, alert.Buttons);
            // Index 1 is "Later", which leaves future prompts open.
            NativeAlerts.Answer(1);
            run = Launch();
        }
        Assert.False(StoreReview.CanRequestRating());
        Assert.False(StoreReview.RequestRating());
        Assert.Null(NativeAlerts.Current);
        Assert.Empty(run.Device.OpenedUrls);

        // The three prompts all happened at the same clock time, so 366 days puts every one of
        // them more than a year back.
        now += TimeSpan.FromDays(366);
        Launch();
        Assert.True(StoreReview.CanRequestRating());
    }

    [Fact]
    public void rate_opens_the_store_page_and_ends_the_asking_for_good()
    {
        var run = Launch();
        Assert.True(StoreReview.RequestRating());
        // Index 0 is "Rate". HasRated is still true after the relaunch below, so the answer was
        // saved to the file.
        NativeAlerts.Answer(0);
        Assert.Equal(new[] { StoreReview.StoreLink }, run.Device.OpenedUrls);

        Launch();
        Assert.True(StoreReview.HasRated);
        Assert.False(StoreReview.CanRequestRating());
    }

    [Fact]
    public void no_prompt_while_the_services_are_not_running_or_with_no_store_page()
    {
        Launch(services: false);
        Assert.False(StoreReview.CanRequestRating());
        Assert.False(StoreReview.RequestRating());

        // "Rate" would open nothing and still end the asking for good.
        Launch();
        // A link of blanks counts as no store page.
        StoreReview.StoreLink = " ";
        Assert.False(StoreReview.CanRequestRating());
        Assert.False(StoreReview.RequestRating());
        Assert.Null(NativeAlerts.Current);
    }

    [Fact]
    public void a_damaged_record_is_kept_aside_and_the_prompt_starts_afresh()
    {
        // Written before Launch, so that the services meet the damaged record when they start.
        File.WriteAllText(folder.File(StoreReview.FileName), "{ not json");
        Launch();
        Assert.True(StoreReview.CanRequestRating());
        Assert.Single(Directory.GetFiles(folder.Path, StoreReview.FileName + ".damaged-*"));
    }
}
