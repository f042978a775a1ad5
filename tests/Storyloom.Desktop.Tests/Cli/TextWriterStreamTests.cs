using System.Text;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class TextWriterStreamTests
{
    // Characters of one, two, three and four bytes, so that writes of every size split some of them.
    private const string Mixed = "a é € 😀 « texte » ${{nom}}\n";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(20_000)]
    public void Text_written_as_utf8_in_pieces_of_any_size_reaches_the_writer_whole(int piece)
    {
        var text = string.Concat(Enumerable.Repeat(Mixed, 500));
        var bytes = Encoding.UTF8.GetBytes(text);
        var writer = new StringWriter();
        using (var stream = new TextWriterStream(writer))
        {
            for (var at = 0; at < bytes.Length; at += piece)
            {
                stream.Write(bytes, at, Math.Min(piece, bytes.Length - at));
            }
        }

        Assert.Equal(text, writer.ToString());
    }
}
