using Microsoft.AspNetCore.Http;

namespace Rolvex.Server;

/// <summary>The fields of one form post; a missing field reads as "".</summary>
public sealed class RequestForm
{
    readonly IFormCollection form;

    public RequestForm(IFormCollection form) => this.form = form;

    public string this[string name] => form.TryGetValue(name, out var v) ? v.ToString() : "";
    public bool Has(string name) => form.ContainsKey(name);
    public IEnumerable<string> Keys => form.Keys;

    public bool TryInt(string name, out int value) =>
        int.TryParse(this[name], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);

    /// <summary>The first of <paramref name="names"/> that is missing; null when all are there.</summary>
    public string FirstMissing(IEnumerable<string> names) => names.FirstOrDefault(n => !Has(n));

    /// <summary>
    /// Why the form cannot be taken as sent: a field given twice or longer than its limit; null when none. The fields
    /// of a batch's entries (<paramref name="entryFields"/>, plain or indexed) are left to the handler, which refuses
    /// only the entry that is too long.
    /// </summary>
    public string Unfit(IReadOnlyCollection<string> entryFields = null)
    {
        foreach (var (key, values) in form)
        {
            if (values.Count > 1) return "repeated field " + Short(key);
            if (key.Length > Limits.KEY) return "field name too long";
            if (values.ToString().Length > Limits.Of(key) && !(entryFields?.Contains(Limits.Stem(key)) ?? false)) return "field " + key + " too long";
        }
        return null;
    }

    /// <summary>Whether every one of <paramref name="names"/> of the batch entry <paramref name="i"/> is within its limit.</summary>
    public bool EntryFits(IEnumerable<string> names, int i, bool single) =>
        names.All(n => Entry(n, i, single).Length <= Limits.Of(n));

    /// <summary>A field of the batch entry <paramref name="i"/>: indexed ("type3"), or plain in a request of one entry.</summary>
    public string Entry(string name, int i, bool single) => this[single ? name : name + i.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    [ThreadStatic] static System.Text.StringBuilder line;

    /// <summary>
    /// The request's log line: the path, the field names with their values cut short (never a salt: the server
    /// receives none), and the reply's first 300 characters; built in one piece, once a request.
    /// </summary>
    public string LogLine(string path, string reply)
    {
        var text = line ??= new System.Text.StringBuilder(2048);
        text.Clear().Append(path).Append(' ');
        bool first = true;
        foreach (var (key, values) in form)
        {
            if (!first) text.Append('&');
            first = false;
            string v = values.ToString();
            text.Append(key).Append('=');
            if (v.Length <= 48) text.Append(v);
            else text.Append(v, 0, 48).Append("...(").Append(v.Length).Append(')');
        }
        text.Append(" -> ");
        if (reply.Length <= 300) text.Append(reply);
        else text.Append(reply, 0, 300).Append("...");
        string done = text.ToString();
        if (text.Capacity > 16 * 1024) line = null;
        return done;
    }

    static string Short(string v) => v.Length <= 48 ? v : v[..48] + "...(" + v.Length + ")";
}
