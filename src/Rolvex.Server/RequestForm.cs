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

    /// <summary>Why the form cannot be taken as sent: a field given twice or longer than its limit; null when none.</summary>
    public string Unfit()
    {
        foreach (var (key, values) in form)
        {
            if (values.Count > 1) return "repeated field " + Short(key);
            if (key.Length > Limits.KEY) return "field name too long";
            if (values.ToString().Length > Limits.Of(key)) return "field " + key + " too long";
        }
        return null;
    }

    /// <summary>The request for the log: field names with their values cut short, never a salt (the server receives none).</summary>
    public string Describe()
    {
        var text = new System.Text.StringBuilder(1024);
        foreach (var (key, values) in form)
        {
            if (text.Length > 0) text.Append('&');
            string v = values.ToString();
            text.Append(key).Append('=');
            if (v.Length <= 48) text.Append(v);
            else text.Append(v, 0, 48).Append("...(").Append(v.Length).Append(')');
        }
        return text.ToString();
    }

    static string Short(string v) => v.Length <= 48 ? v : v[..48] + "...(" + v.Length + ")";
}
