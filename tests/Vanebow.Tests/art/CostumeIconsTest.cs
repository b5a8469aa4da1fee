using Vanebow.Art;
using Vanebow.Engine.Rendering;

namespace Vanebow.Tests.Art;

/// <summary>The costume badges: a round, opaque plate per costume, clear corners, and every costume its own picture.</summary>
public sealed class CostumeIconsTest
{
    [Fact]
    public void Every_costume_gets_its_own_round_portrait()
    {
        var seen = new HashSet<string>();
        for (int id = 1; id <= CharacterParts.Count; id++)
        {
            Texture2D t = CostumeIcons.Paint(id);
            Assert.Equal(CostumeIcons.Size, t.width);
            Assert.Equal(1f, t.GetPixel(t.width / 2, t.height / 2).a, 2);
            Assert.Equal(0f, t.GetPixel(1, 1).a, 2);
            Assert.Equal(0f, t.GetPixel(t.width - 2, t.height - 2).a, 2);
            // The figure stands out from its plate: the middle is not the plate's colour.
            Assert.NotEqual(t.GetPixel(t.width / 6, t.height / 2), t.GetPixel(t.width / 2, t.height / 2));
            var sample = new System.Text.StringBuilder();
            for (int y = 8; y < t.height; y += 16)
                for (int x = 8; x < t.width; x += 16)
                    sample.Append(t.GetPixel32(x, y).GetHashCode()).Append(',');
            Assert.True(seen.Add(sample.ToString()), $"costume {id} looks like another");
        }
    }

    [Fact]
    public void Portraits_are_painted_once()
    {
        Assert.Same(CostumeIcons.Portrait(2), CostumeIcons.Portrait(2));
    }
}
