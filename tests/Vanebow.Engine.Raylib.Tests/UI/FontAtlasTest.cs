/*
 * Checks FontAtlas from building out of sample texts, through glyph lookups and rebuilds, to
 * disposal. The progress hook, cache folder and background switch are static on FontAtlas, so a
 * test sets them just before Build and puts them back in a finally block; otherwise the next test
 * would inherit them. Tests that build an atlas open a WindowTestWorld first and dispose the atlas
 * before that world closes its window. When the atlas is not IsSdf they return early and count as
 * passed.
 */
using Vanebow.Engine.Raylib.UI;

namespace Vanebow.Engine.Raylib.Tests.UI;

public class FontAtlasTest
{
    /// <summary>
    /// Asking GlyphIndex for a character the atlas lacks gives the fallback glyph and also notes
    /// the character, which is what makes RebuildIfNeeded return true afterwards. Values read
    /// before the rebuild are compared with values read after it.
    /// </summary>
    [WindowFact]
    public void ARebuildForNewCharactersKeepsEveryGlyphMadeBefore()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "abc 궁수" });
        try
        {
            if (!atlas.IsSdf) return; // the default font has no Hangul to add
            float advanceA = atlas.GetAdvance('a', false);
            float advanceBoldGung = atlas.GetAdvance('궁', true);
            int version = atlas.Version;

            // Two new characters are met while drawing (one of them twice).
            Assert.Equal(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, '웰'));
            // This miss is on the bold face and the others are on the regular one, yet the loop
            // below expects both characters in every face: a miss in one face must add the glyph
            // to all of them.
            atlas.GlyphIndex(atlas.BoldFace, '쌓');
            atlas.GlyphIndex(atlas.Regular, '웰');
            Assert.True(atlas.RebuildIfNeeded());

            // The version has to grow with a rebuild, so that a holder of older glyph data can
            // tell it is out of date.
            Assert.True(atlas.Version > version);
            foreach (int c in new[] { 'a', 'b', 'c', '궁', '수', '웰', '쌓' })
            {
                Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, c));
                Assert.NotEqual(atlas.BoldFace.fallbackGlyph, atlas.GlyphIndex(atlas.BoldFace, c));
                Assert.NotEqual(atlas.DrawFace(false, 12f).fallbackGlyph, atlas.GlyphIndex(atlas.DrawFace(false, 12f), c));
            }
            // Compared without a tolerance: text measured before the rebuild must keep exactly the
            // same width after it.
            Assert.Equal(advanceA, atlas.GetAdvance('a', false));
            Assert.Equal(advanceBoldGung, atlas.GetAdvance('궁', true));
            Assert.True(atlas.GetAdvance('웰', false) > 0f);
            // Nothing new since: no rebuild.
            Assert.False(atlas.RebuildIfNeeded());
        }
        finally
        {
            atlas.Dispose();
        }
    }

    /// <summary>
    /// The hook is called during Build itself, so it has to be set before the call. It is cleared
    /// as soon as Build returns or throws, and what it heard is examined afterwards.
    /// </summary>
    [WindowFact]
    public void TheLoadingHookHearsProgressUpToDoneWhileGlyphsAreMade()
    {
        using var w = new WindowTestWorld();
        var heard = new List<float>();
        FontAtlas.WhileRasterising = heard.Add;
        FontAtlas atlas;
        try
        {
            atlas = FontAtlas.Build(new[] { "로딩 화면 loading" });
        }
        finally
        {
            FontAtlas.WhileRasterising = null;
        }
        try
        {
            if (!atlas.IsSdf) return;
            Assert.NotEmpty(heard);
            // The last report must be exactly 1, so a loading bar driven by it ends full.
            Assert.Equal(1f, heard[^1]);
            // Starts at 1 because each value is compared with the one before it. Equal neighbours
            // are allowed, and a single report passes without a comparison.
            for (int i = 1; i < heard.Count; i++) Assert.True(heard[i] >= heard[i - 1], "progress never goes back");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    /// <summary>
    /// A plain Fact, since it reads bytes from disk and needs no window. One real font is accepted,
    /// then damaged copies of it are refused for different reasons.
    /// </summary>
    [Fact]
    public void OnlyWholeFontFilesReachTheRasteriser()
    {
        string? file = FontAtlas.FindSystemFont(false);
        if (file is null) return; // no system font on this machine
        byte[] font = File.ReadAllBytes(file);
        Assert.True(FontAtlas.IsSfntFile(font));

        // An sfnt header takes 12 bytes, so 11 is the longest input that cannot hold one.
        Assert.False(FontAtlas.IsSfntFile(font.AsSpan(0, 11)), "shorter than the header");
        Assert.False(FontAtlas.IsSfntFile(font.AsSpan(0, 200)), "tables cut off");
        // Here the header can be read, so the refusal has to come from comparing where the tables
        // should end with the length of the data.
        Assert.False(FontAtlas.IsSfntFile(font.AsSpan(0, font.Length / 2)), "the glyph tables cut short");
        Assert.False(FontAtlas.IsSfntFile("this is not a font"u8));
        byte[] manyTables = (byte[])font.Clone();
        // Bytes 4 and 5 hold the table count, high byte first, so this claims 65535 tables. At 16
        // bytes a record the directory alone would take 12 + 65535 * 16 = 1,048,572 bytes.
        manyTables[4] = 0xFF;
        manyTables[5] = 0xFF;
        Assert.False(FontAtlas.IsSfntFile(manyTables), "a directory longer than the file");
    }

    /// <summary>
    /// Builds the same texts three times against one folder: empty, then holding a good file, then
    /// holding a shortened one. Whether the progress hook was called tells making glyphs apart from
    /// reading them back.
    /// </summary>
    [WindowFact]
    public void GlyphsMadeOnceAreReadBackFromTheCacheAndABrokenCacheIsMadeAgain()
    {
        using var w = new WindowTestWorld();
        // TempFile makes the parent folder but not this path, so the first build starts with no
        // cache folder at all. It lies inside the world's own folder and is deleted with it.
        string folder = w.TempFile("glyphs");
        string[] texts = { "캐시 cache 궁" };
        (float a, float gung, bool rasterised, bool sdf) BuildOnce()
        {
            // Set by the hook on any progress report, so it stays false when the glyphs come from
            // the cache.
            bool rasterised = false;
            FontAtlas.CacheFolder = folder;
            FontAtlas.WhileRasterising = _ => rasterised = true;
            try
            {
                var atlas = FontAtlas.Build(texts);
                // The tuple is filled before the inner finally disposes the atlas, so the numbers
                // outlive it.
                try { return (atlas.GetAdvance('a', false), atlas.GetAdvance('궁', true), rasterised, atlas.IsSdf); }
                finally { atlas.Dispose(); }
            }
            finally
            {
                FontAtlas.CacheFolder = null;
                FontAtlas.WhileRasterising = null;
            }
        }

        var first = BuildOnce();
        if (!first.sdf) return; // no system font: nothing is cached
        Assert.True(first.rasterised);
        // Assert.Single also returns the path, which is needed below to damage exactly this file.
        string file = Assert.Single(Directory.GetFiles(folder, "*.bin"));

        var second = BuildOnce();
        Assert.False(second.rasterised, "read back, not made again");
        Assert.Equal(first.a, second.a);
        Assert.Equal(first.gung, second.gung);

        // Cut in the middle of a glyph: logged, deleted and made again.
        byte[] bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes.AsSpan(0, bytes.Length / 3).ToArray());
        var third = BuildOnce();
        Assert.True(third.rasterised);
        Assert.Equal(first.gung, third.gung);
        // One file of the original length shows that the shortened one was replaced, not left in
        // place or joined by a second.
        Assert.Equal(bytes.Length, new FileInfo(Assert.Single(Directory.GetFiles(folder, "*.bin"))).Length);
    }

    /// <summary>
    /// With BakeInBackground set and nothing cached, Build returns early with a small atlas while
    /// the full set is still being made. The test follows that atlas to the finished set, then
    /// starts again from the cache, then closes an atlas straight after building it.
    /// </summary>
    [WindowFact]
    public void AFirstStartHoldsAsciiAtOnceAddsWhatAFrameMeetsAndTakesTheWholeSetWhenItIsMade()
    {
        using var w = new WindowTestWorld();
        string folder = w.TempFile("glyphs-later");
        string[] texts = { "궁수 캐시 웰" };
        FontAtlas.CacheFolder = folder;
        FontAtlas.BakeInBackground = true;
        FontAtlas atlas;
        try { atlas = FontAtlas.Build(texts); }
        finally
        {
            // The folder is cleared while the set is still being made, yet the file is expected in
            // it later, so the atlas has to keep the folder it was built with.
            FontAtlas.CacheFolder = null;
            FontAtlas.BakeInBackground = false;
        }
        try
        {
            if (!atlas.IsSdf) return; // the default font: nothing to make later
            Assert.True(atlas.BakingInBackground);
            Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, 'a'));

            // A frame meets a character of the set and one outside it before the set is ready: both are added
            // by the frame's own rebuild, not shown as '?' until the workers finish.
            atlas.GlyphIndex(atlas.Regular, '궁');
            atlas.GlyphIndex(atlas.Regular, '쌓');
            Assert.True(atlas.HasMissing);
            Assert.True(atlas.RebuildIfNeeded());
            Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, '궁'));
            // Taken from the frame's own rebuild, to compare with the same glyph once the
            // background set has replaced it.
            float gung = atlas.GetAdvance('궁', true);
            int version = atlas.Version;

            // Waits for the background work and takes over its glyphs, so the checks below do not
            // depend on how fast the workers are.
            atlas.FinishBaking();
            Assert.False(atlas.BakingInBackground);
            Assert.True(atlas.Version > version);
            foreach (int c in new[] { 'a', '궁', '수', '캐', '시', '웰' })
            {
                Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, c));
                Assert.NotEqual(atlas.DrawFace(true, 12f).fallbackGlyph, atlas.GlyphIndex(atlas.DrawFace(true, 12f), c));
            }
            Assert.Equal(gung, atlas.GetAdvance('궁', true));
            // The character from outside the set is asked for again and comes with the next rebuild.
            Assert.True(atlas.RebuildIfNeeded());
            Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, '쌓'));
            // The whole set went to the cache: the next start reads it and makes nothing later.
            Assert.Single(Directory.GetFiles(folder, "*.bin"));
        }
        finally
        {
            atlas.Dispose();
        }

        // A second start with the same folder and texts. Background making stays switched on, so
        // BakingInBackground can be false here just because the cache already held the set.
        FontAtlas.CacheFolder = folder;
        FontAtlas.BakeInBackground = true;
        try
        {
            using (var again = FontAtlas.Build(texts))
            {
                Assert.False(again.BakingInBackground);
                Assert.NotEqual(again.Regular.fallbackGlyph, again.GlyphIndex(again.Regular, '웰'));
            }

            // Closed while the workers still make the set (a run of one frame): it waits for them, frees their
            // glyphs, and the cache is written all the same.
            FontAtlas.CacheFolder = folder + "-closed";
            // The new folder name has no cache in it, so this build has to start background work,
            // and Dispose follows while that may still be running.
            FontAtlas.Build(texts).Dispose();
            Assert.Single(Directory.GetFiles(folder + "-closed", "*.bin"));
        }
        finally
        {
            FontAtlas.CacheFolder = null;
            FontAtlas.BakeInBackground = false;
        }
    }
}
