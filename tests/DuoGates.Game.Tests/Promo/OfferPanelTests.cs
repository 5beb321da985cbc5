/*
 * Drives the offer panel through an OfferFixture: a test sets what the fixture's server or a
 * NullDownloader answers, gives the panel its gameLinks and ImagesURL, then calls Open. The
 * addresses go in before Open because the load it brings about reads them. Results are read back
 * from the panel's links, textures and slot images, from the addresses handed to the opener and
 * from the request counts. Reload loads again on the same panel, so textures and counts carry over
 * from the first load.
 */
using System.Text;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using DuoGates.Game.Promo;
using SkiaSharp;

namespace DuoGates.Game.Tests.Promo;

public class OfferPanelTests
{
    [Fact]
    public void Links_come_from_the_kept_lines_and_only_https_ones_open()
    {
        using var f = new OfferFixture();
        // Four links for three slots, among a # line, a blank line and a // line: the skipped
        // lines must not use up a slot, and the fourth link must be dropped.
        f.Server.Serve("/links.txt",
            "# our games\r\n\r\n// staging: https://staging.example\r\nhttps://example.com/one\r\n"
            + "http://example.com/two\r\njavascript:alert('https')\r\nhttps://example.com/no-slot-for-me\r\n");
        f.Panel.gameLinks = f.Server.Url("/links.txt");
        f.Open();

        // Keeping a line does not judge its scheme. The http and javascript links take slots 1 and
        // 2 and are refused later, when LoadAd is called on them.
        Assert.Equal(["https://example.com/one", "http://example.com/two", "javascript:alert('https')"], f.Panel.LinksURL);
        f.Panel.LoadAd(0);
        f.Panel.LoadAd(1);
        f.Panel.LoadAd(2);
        // The javascript link contains the text https, so a check that merely searched for that
        // word would open it as well.
        Assert.Equal([new Uri("https://example.com/one")], f.Urls.Opened);
    }

    [Fact]
    public void A_list_of_only_comments_and_blank_lines_leaves_every_link_empty()
    {
        using var f = new OfferFixture();
        // Mixes \n, \r\n and a lone \r as line ends, with no line that counts as a link.
        f.Server.Serve("/links.txt", "\n\r\n# nothing yet\r// still nothing\n\n");
        f.Panel.gameLinks = f.Server.Url("/links.txt");
        f.Open();

        // Slots without a link hold empty strings, not nulls, and the array keeps its length of
        // three.
        Assert.Equal(["", "", ""], f.Panel.LinksURL);
        f.Panel.LoadAd(0);
        Assert.Empty(f.Urls.Opened);
    }

    [Fact]
    public void A_failed_or_oversized_list_clears_the_links_of_the_last_one()
    {
        using var f = new OfferFixture();
        f.Server.Serve("/links.txt", "https://example.com/one\n");
        f.Panel.gameLinks = f.Server.Url("/links.txt");
        f.Open();
        // Shows that slot 0 was filled, so finding it empty after the next reload means it was
        // cleared.
        Assert.Equal("https://example.com/one", f.Panel.LinksURL[0]);

        var huge = new StringBuilder();
        // The text is ASCII, so its length in characters is its size in bytes and the loop stops
        // just past the cap. Each line is a valid link, so reading even the first part of the list
        // would fill the slots.
        while (huge.Length <= Trevolan_Offer.LinkListLimits.MaxBytes)
        {
            huge.Append("https://example.com/padding\n");
        }

        f.Server.Serve("/links.txt", huge.ToString());
        f.Reload();
        Assert.Equal(["", "", ""], f.Panel.LinksURL);

        // The body of this error is a valid link, so the slots stay empty on account of the status
        // and not of the content.
        f.Server.Serve("/links.txt", 500, Encoding.UTF8.GetBytes("https://example.com/error-page\n"));
        f.Reload();
        Assert.Equal(["", "", ""], f.Panel.LinksURL);
    }

    [Fact]
    public void Pictures_fill_their_slots_and_a_failed_one_is_fetched_again_by_the_next_reload()
    {
        using var f = new OfferFixture();
        f.Server.Serve("/0.png", 200, OfferFixture.Png(3, 2, SKColors.Red));
        // Two kinds of failure: slot 1 gets an error status, slot 2 a success whose bytes do not
        // decode as a picture.
        f.Server.Serve("/1.png", 503, []);
        f.Server.Serve("/2.png", 200, Encoding.UTF8.GetBytes("GIF89a not a picture we take"));
        f.Panel.ImagesURL = [f.Server.Url("/0.png"), f.Server.Url("/1.png"), f.Server.Url("/2.png")];
        f.Open();

        Assert.Equal(1, f.Panel.loaded);
        var first = f.Panel.textures[0];
        Assert.Equal((3, 2, TextureFormat.Rgba32), (first.Width, first.Height, first.Format));
        // The first pixel, in the order red, green, blue, alpha: opaque red.
        Assert.Equal([255, 0, 0, 255], first.Data[..4].ToArray());
        // One texture object is shared by the panel's array, the target array and the slot's
        // image.
        Assert.Same(first, f.Panel.targetTextures[0]);
        Assert.Same(first, f.Panel.slotImages[0].Texture);
        Assert.Equal(TextureFormat.Dxt1, f.Panel.textures[1].Format); // still the placeholder
        Assert.Equal(TextureFormat.Dxt1, f.Panel.slotImages[2].Texture!.Format);

        // Slot 2 still serves its bad bytes, so the reload takes the loaded count from 1 to 2, not
        // to 3.
        f.Server.Serve("/1.png", 200, OfferFixture.Png(2, 2, SKColors.Blue));
        f.Reload();

        Assert.Equal(2, f.Panel.loaded);
        Assert.Equal(TextureFormat.Rgba32, f.Panel.slotImages[1].Texture!.Format);
        // Hits add up over both loads: slot 0 was fetched once and kept, while the two failures
        // were asked for again.
        Assert.Equal(1, f.Server.Hits("/0.png"));
        Assert.Equal(2, f.Server.Hits("/1.png"));
        Assert.Equal(2, f.Server.Hits("/2.png"));
    }

    [Fact]
    public void A_reload_after_every_picture_arrived_fetches_the_list_and_no_picture()
    {
        using var f = new OfferFixture();
        f.Server.Serve("/links.txt", "https://example.com/one\n");
        for (var i = 0; i < OfferFixture.Slots; i++)
        {
            f.Server.Serve("/" + i + ".png", 200, OfferFixture.Png(2, 2, SKColors.Green));
        }

        f.Panel.gameLinks = f.Server.Url("/links.txt");
        f.Panel.ImagesURL = [f.Server.Url("/0.png"), f.Server.Url("/1.png"), f.Server.Url("/2.png")];
        f.Open();
        Assert.Equal(3, f.Panel.loaded);

        f.Reload();
        Assert.Equal(3, f.Panel.loaded);
        // One request for Open and one for Reload: the list is fetched on each load, whereas
        // pictures that arrived are kept.
        Assert.Equal(2, f.Server.Hits("/links.txt"));
        for (var i = 0; i < OfferFixture.Slots; i++)
        {
            Assert.Equal(1, f.Server.Hits("/" + i + ".png"));
        }
    }

    [Fact]
    public void A_picture_over_the_size_cap_is_a_failed_download()
    {
        using var f = new OfferFixture();
        // The same picture padded to the cap, and one byte past it.
        var atCap = new byte[Trevolan_Offer.ImageLimits.MaxBytes];
        var overCap = new byte[Trevolan_Offer.ImageLimits.MaxBytes + 1];
        // The array's remaining zero bytes follow the end of the PNG data and do not stop it from
        // decoding, so size is what separates the two files.
        OfferFixture.Png(2, 2, SKColors.Red).CopyTo(atCap, 0);
        OfferFixture.Png(2, 2, SKColors.Red).CopyTo(overCap, 0);
        f.Server.Serve("/fits.png", 200, atCap);
        f.Server.Serve("/big.png", 200, overCap);
        f.Panel.ImagesURL = [f.Server.Url("/fits.png"), f.Server.Url("/big.png")];
        f.Open();

        Assert.Equal(1, f.Panel.loaded);
        Assert.Equal(TextureFormat.Rgba32, f.Panel.textures[0].Format);
        Assert.Equal(TextureFormat.Dxt1, f.Panel.textures[1].Format);
    }

    [Fact]
    public void Without_addresses_the_panel_shows_its_placeholders_and_downloads_nothing()
    {
        var offline = new NullDownloader();
        using var f = new OfferFixture(offline);
        // Two empty addresses for three slots: the last slot has no entry at all and must still
        // get its placeholder.
        f.Panel.ImagesURL = ["", ""];
        f.Open();

        Assert.Empty(offline.Requested);
        Assert.Equal(0, f.Panel.loaded);
        for (var i = 0; i < OfferFixture.Slots; i++)
        {
            var placeholder = f.Panel.slotImages[i].Texture!;
            // DXT1 packs a block of 4 by 4 pixels into 8 bytes, so the placeholder is exactly one
            // block.
            Assert.Equal((4, 4, TextureFormat.Dxt1, 8), (placeholder.Width, placeholder.Height, placeholder.Format, placeholder.Data.Length));
        }
    }

    [Fact]
    public void A_load_cut_short_by_closing_the_panel_starts_again_when_it_is_shown()
    {
        var offline = new NullDownloader();
        using var f = new OfferFixture(offline);
        offline.Respond("https://promo.example/links.txt", "https://example.com/one\n");
        f.Panel.gameLinks = "https://promo.example/links.txt";
        f.PanelNode.SetActive(true);
        f.World.Step(1f / 60f); // the start hook asks for the list
        f.PanelNode.SetActive(false);
        f.World.Step(1f / 60f);
        // The flag is still set after the panel closes in mid-load, so showing it again must not
        // mistake it for a load in progress.
        Assert.True(f.Panel.isLoading);

        f.Open();
        Assert.False(f.Panel.isLoading);
        // One request from the load that was cut short and one from the load that finished.
        Assert.Equal(2, offline.Requested.Count);
        Assert.Equal("https://example.com/one", f.Panel.LinksURL[0]);
    }

    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("http://example.com/https", false)]
    [InlineData("javascript:alert('https')", false)]
    [InlineData("file:///https", false)]
    [InlineData("https://", false)]
    [InlineData("/https/game", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_https_addresses_can_be_opened(string? link, bool openable) =>
        Assert.Equal(openable, Trevolan_Offer.IsOpenable(link, out _));
}
