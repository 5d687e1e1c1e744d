using System.Globalization;
using System.Text;
using EboPaint.Authoring.Build;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Build;

/// <summary>
/// Two builds of one file, one on a single thread and one on every core, give the same decrypted colour
/// document, the same mesh document and the same PNG files byte for byte.
/// </summary>
public sealed class DeterminismTests
{
    // Every step that could depend on scheduling or hashing: many pieces triangulated in parallel, tiny
    // ones merged, colours merged, a gradient averaged, a translucent shape cut along what lies beneath,
    // a stroke outlined, a hole kept, a mask applied.
    private static string Drawing()
    {
        var svg = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 150">""");
        svg.Append("""<linearGradient id="g"><stop offset="0" stop-color="#2a9d8f"/><stop offset="1" stop-color="#e9c46a"/></linearGradient>""");
        svg.Append("""<mask id="m"><circle cx="100" cy="75" r="70" fill="#fff"/></mask>""");
        svg.Append("""<rect width="200" height="150" fill="url(#g)"/>""");
        svg.Append("""<g mask="url(#m)">""");
        for (int row = 0; row < 12; row++)
            for (int col = 0; col < 16; col++)
            {
                int shade = (row * 16 + col) * 7 % 200;
                svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{col * 12.5}" y="{row * 12.5}" width="11" height="11" fill="rgb({shade},{255 - shade},{(shade * 3) % 256})"/>""");
            }
        svg.Append("""</g><path fill="#264653" fill-rule="evenodd" d="M20 20h60v60h-60z M35 35h30v30h-30z"/>""");
        svg.Append("""<circle cx="150" cy="100" r="30" fill="#000" fill-opacity="0.3" stroke="#e76f51" stroke-width="4"/>""");
        svg.Append("""<rect x="170" y="10" width="0.6" height="0.6" fill="#f4a261"/></svg>""");
        return svg.ToString();
    }

    [Fact]
    public void TwoBuildsGiveTheSameDocumentsAndImages()
    {
        string svg = Drawing();
        using var first = BuiltPackage.Of(svg, new BuildOptions { MaxParallelism = 1 });
        using var second = BuiltPackage.Of(svg, new BuildOptions { MaxParallelism = 0 });
        first.AssertSound();
        second.AssertSound();

        Assert.Equal(first.ColorDocumentBytes(), second.ColorDocumentBytes());
        Assert.Equal(first.MeshJson(), second.MeshJson());
        Assert.Equal(File.ReadAllBytes(first.File(GameData.GetRegionUrl(BuiltPackage.Id))), File.ReadAllBytes(second.File(GameData.GetRegionUrl(BuiltPackage.Id))));
        Assert.Equal(File.ReadAllBytes(first.File(GameData.GetThumbUrl(BuiltPackage.Id))), File.ReadAllBytes(second.File(GameData.GetThumbUrl(BuiltPackage.Id))));
        Assert.True(first.Result.GameData!.totalPieces > 100, "the drawing keeps enough pieces to spread over threads");
    }
}
