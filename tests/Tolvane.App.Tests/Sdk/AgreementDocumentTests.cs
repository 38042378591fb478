/*
 * Checks how AgreementDocument.Parse turns an HTML page into a title and paragraphs parted by
 * blank lines, with bold text still marked. One test parses the agreement that ships with the
 * application, the others small pages written for a single rule or two. A page that leaves no text
 * to agree to must raise a FormatException.
 */
using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Sdk;

public sealed class AgreementDocumentTests
{
    [Fact]
    public void TheShippedAgreement_HasItsTitle_AndPlainParagraphsWithBoldLeadIns()
    {
        var assets = new Resources(Resources.DefaultRoot);

        AgreementDocument agreement = AgreementDocument.Parse(assets.ReadText(Tolvane.App.States.GdprInitializeState.AgreementFile));

        Assert.Equal("Your data in Tolvane", agreement.Title);
        string[] paragraphs = agreement.Text.Split("\n\n");
        Assert.Equal(4, paragraphs.Length);
        Assert.StartsWith("Before you play", paragraphs[0], StringComparison.Ordinal);
        // The first paragraph is the introduction, so the check for a bold lead-in starts at the
        // second.
        Assert.All(paragraphs[1..], p => Assert.StartsWith("<b>", p, StringComparison.Ordinal));
        Assert.DoesNotContain("<p", agreement.Text, StringComparison.Ordinal);
        // An ampersand left over would point to an entity that was not decoded, so the shipped
        // text cannot use a literal one either.
        Assert.DoesNotContain("&", agreement.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row the escaped brackets around "four" must survive, so entities may only be
    /// decoded once tags are gone. The title is empty when the page has no heading.
    /// </summary>
    [Theory]
    [InlineData("<title>T</title><body><p>One &amp; two</p><p>Three&nbsp;&lt;four&gt;</p></body>", "T", "One & two\n\nThree <four>")]
    [InlineData("<h1>Heading</h1><p>Line<br>break</p>", "Heading", "Line\n\nbreak")]
    [InlineData("<h1>H</h1><ul><li>first</li><li><strong>second</strong></li></ul>", "H", "\u2022 first\n\n\u2022 <b>second</b>")]
    [InlineData("<h1>H</h1><script>alert('x')</script><style>p{}</style><!-- note --><p>kept  \n  text</p>", "H", "kept text")]
    [InlineData("<p>No heading at all</p>", "", "No heading at all")]
    public void Pages_BecomeTitleAndParagraphs_AndNothingOfTheirMarkupOrScriptsRemains(string html, string title, string text)
    {
        AgreementDocument agreement = AgreementDocument.Parse(html);

        Assert.Equal((title, text), (agreement.Title, agreement.Text));
    }

    /// <summary>
    /// A heading, a blank paragraph, an empty bold tag or a script does not count as text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body><h1>Only a heading</h1><p> </p></body></html>")]
    [InlineData("<b></b><script>text()</script>")]
    public void APageWithoutTextToAgreeTo_IsRefused(string html)
    {
        Assert.Throws<FormatException>(() => AgreementDocument.Parse(html));
    }
}
