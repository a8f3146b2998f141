namespace Rolvex.Engine;

/// <summary>How the social-network stand-in answers a login.</summary>
public enum SocialLoginOutcome { Success, Cancel, Error }

/// <summary>The fake account a successful login signs in.</summary>
public sealed record SocialUser(string Id, string FirstName, string Email);

public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions);

/// <summary>A login answer: an error text, a cancel flag, the raw reply text and the token of a success.</summary>
public sealed record SocialLoginResult(string Error, bool Cancelled, string RawResult, SocialAccessToken AccessToken);

/// <summary>A graph query answer: an error text or the raw JSON reply.</summary>
public sealed record SocialGraphResult(string Error, string RawResult);
