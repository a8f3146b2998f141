using System.Buffers;
using System.Text;
using Rolvex.Server;
using Xunit;

namespace Rolvex.Tests.Online;

public class UrlEncodedFormTests
{
    /// <summary>
    /// A body split into segments of <paramref name="size"/> bytes, as the request's pipe may hand it over; each
    /// character below U+0100 stands for the byte of its code.
    /// </summary>
    static ReadOnlySequence<byte> Segments(string body, int size)
    {
        byte[] bytes = Encoding.Latin1.GetBytes(body);
        if (bytes.Length <= size) return new ReadOnlySequence<byte>(bytes);
        Segment first = new(bytes.AsMemory(0, size), 0), last = first;
        for (int at = size; at < bytes.Length; at += size) last = last.Append(bytes.AsMemory(at, Math.Min(size, bytes.Length - at)));
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long index) { Memory = memory; RunningIndex = index; }
        public Segment Append(ReadOnlyMemory<byte> memory) => (Segment)(Next = new Segment(memory, RunningIndex + Memory.Length));
    }

    [Theory]
    [InlineData("did=dev-1&coins=30", "did=dev-1|coins=30")]
    [InlineData("nickname=A+b%20c&tag=%2B%26%3D", "nickname=A b c|tag=+&=")]
    [InlineData("name=%C3%A9t%C3%A9", "name=été")]
    // an escape that is not one stays as sent; UTF-8 escaped or sent as it is reads as its text
    [InlineData("a=%zz%4&b=100%&c=%EF%BF%BD", "a=%zz%4|b=100%|c=\uFFFD")]
    [InlineData("name=\u00c3\u00a9t\u00c3\u00a9&n%C3%A9=1", "name=été|né=1")]
    // empty pairs are skipped, a name without "=" has an empty value, a pair without a name is dropped
    [InlineData("&a=1&&flag&=x&", "a=1|flag=")]
    // a name given twice, in any case, keeps both values (and is refused as repeated)
    [InlineData("did=a&DID=b", "did=a,b")]
    public void Fields_are_unescaped_as_sent_in_one_piece_or_in_segments(string body, string expected)
    {
        foreach (int size in new[] { 4096, 3, 1 })
        {
            var form = UrlEncodedForm.Parse(Segments(body, size));
            Assert.Equal(expected, string.Join("|", form.Select(f => f.Key + "=" + string.Join(",", f.Value.ToArray()))));
        }
    }

    // bytes that are not UTF-8, escaped or sent as they are, in a name or a value, short or past the stack's buffer
    [Theory]
    [InlineData("c=%FF")]
    [InlineData("c=caf%C3")]
    [InlineData("c=%ED%A0%80")]
    [InlineData("c=%C0%AF")]
    [InlineData("c=%F4%90%80%80")]
    [InlineData("c=caf\u00e9")]
    [InlineData("a=1&%FE=2")]
    [InlineData("a=1&b\u00ff")]
    public void Bytes_that_are_not_utf8_do_not_read(string body)
    {
        foreach (string b in new[] { body, body + "&pad=" + new string('+', 1500), body.Replace("=", "=" + new string('x', 1500) + "%41") })
            foreach (int size in new[] { 4096, 3, 1 })
                Assert.Throws<InvalidDataException>(() => UrlEncodedForm.Parse(Segments(b, size)));
    }

    [Fact]
    public void A_long_field_name_a_long_value_or_too_many_fields_do_not_read()
    {
        var cases = new[]
        {
            new string('k', Limits.KEY + 1) + "=1",
            "payload=" + new string('x', UrlEncodedForm.VALUE_LIMIT + 1),
            string.Join("&", Enumerable.Range(0, Limits.FIELDS + 1).Select(i => "f" + i + "=1")),
        };
        foreach (var body in cases) Assert.Throws<InvalidDataException>(() => UrlEncodedForm.Parse(Segments(body, 1 << 20)));
        Assert.Single(UrlEncodedForm.Parse(Segments(new string('k', Limits.KEY) + "=1", 1 << 20)));
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded", true)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8", true)]
    [InlineData("APPLICATION/X-WWW-FORM-URLENCODED", true)]
    [InlineData("application/x-www-form-urlencodedx", false)]
    [InlineData("multipart/form-data; boundary=b", false)]
    [InlineData(null, false)]
    public void Only_a_url_encoded_content_type_takes_the_direct_reader(string type, bool direct) => Assert.Equal(direct, UrlEncodedForm.Is(type));
}
