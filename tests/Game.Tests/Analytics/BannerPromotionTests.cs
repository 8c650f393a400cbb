/*
 * Tests the promotion banner's picture cycle and its tap. Banners are built inactive in the active
 * scene, and a test switches them on when its setup is ready. From then on a picture lasts two
 * seconds, and the position lives in a static index that all banners share. A tap uses that
 * position to pick a link and hands it to the gate instead of opening it.
 */
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Analytics;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Analytics;

public sealed class BannerPromotionTests
{
    private static Sprite Picture(string name) => new(name, 100, 50);

    private static BannerPromotion Banner(AdsWorld world, string name, int pictures, int links)
    {
        var obj = world.Runtime.SceneManager.ActiveScene!.CreateObject(name);
        // Deactivated before the component is added, so the pictures and links are in place by the
        // time the banner first becomes active.
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var banner = obj.AddComponent<BannerPromotion>();
        banner.promoSprites = Enumerable.Range(0, pictures).Select(i => (Sprite?)Picture(name + i)).ToArray();
        banner.GameLinks = Enumerable.Range(0, links).Select(i => "com.example.game" + i).ToArray();
        return banner;
    }

    private static string Shown(BannerPromotion banner) => banner.SceneObject.GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void ThePicturesCycleEveryTwoSecondsAndGoOnAfterAPause()
    {
        var world = AdsWorld.Create();
        var banner = Banner(world, "Promo", 3, 3);
        banner.SceneObject.SetActive(true);
        var seen = new List<string> { Shown(banner) };
        for (var k = 0; k < 3; k++)
        {
            world.Host.StepSeconds(2f);
            seen.Add(Shown(banner));
        }
        Assert.Equal(new[] { "Promo0", "Promo1", "Promo2", "Promo0" }, seen);
        world.Host.StepSeconds(2f); // picture 1
        banner.SceneObject.SetActive(false);
        world.Host.StepSeconds(5f);
        // Five seconds would cover two changes, yet the picture stays while the object is
        // inactive.
        Assert.Equal("Promo1", Shown(banner));
        banner.SceneObject.SetActive(true);
        // Reactivation moves on to the next picture at once, without a fresh two-second wait.
        Assert.Equal("Promo2", Shown(banner));
    }

    // The index is shared by every banner: one with fewer pictures must wrap, not run past its list.
    [Theory]
    [InlineData(5, 2)]
    [InlineData(3, 1)]
    public void ABannerWithFewerPicturesWrapsTheSharedIndex(int longer, int shorter)
    {
        var world = AdsWorld.Create();
        var big = Banner(world, "Big", longer, longer);
        var small = Banner(world, "Small", shorter, shorter);
        big.SceneObject.SetActive(true);
        // For five pictures this is 8 s, which brings up Big4, beyond the end of the small
        // banner's list.
        world.Host.StepSeconds(2f * (longer - 1)); // the big one shows its last picture
        small.SceneObject.SetActive(true);
        Assert.Equal("Small0", Shown(small));
        world.Host.StepSeconds(6f);
        world.Host.AssertNoFaults();
        Assert.InRange(BannerPromotion.i, 0, longer - 1);
    }

    [Theory]
    [InlineData(3, 3, 2, true)]
    [InlineData(3, 1, 2, false)] // fewer links than pictures
    [InlineData(3, 0, 0, false)]
    public void ATapAsksForTheStorePageOfThePictureOnShowWhenThereIsOne(int pictures, int links, int onShow, bool asks)
    {
        var world = AdsWorld.Create();
        var banner = Banner(world, "Promo", pictures, links);
        banner.SceneObject.SetActive(true);
        // Two seconds per picture: onShow 2 waits 4 s and reaches the third picture, for which a
        // single link has no entry.
        world.Host.StepSeconds(2f * onShow);
        banner.GoToLink();
        Assert.Equal(asks, world.Gate.IsOpen);
        if (asks) Assert.Equal($"https://store.example.com/apps/details?id=com.example.game{onShow}", world.Gate.PendingLink);
        // Even when the gate opens, the link is only pending; the tap itself opens nothing.
        Assert.Empty(world.Links.Opened);
        world.Host.AssertNoFaults();
    }
}
