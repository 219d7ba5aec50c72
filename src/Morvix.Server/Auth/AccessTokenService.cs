/*
 * Creates access tokens that name a player and a sign-in, and turns such tokens back into claims.
 * Issue and VerifySignedTokenAsync must agree on the claim names and text forms. VerifyAsync looks
 * in a shared dictionary first and runs the full signature check only on a miss, then compares the
 * token's times with the injected clock on every call. Whether the sign-in has been revoked is not
 * looked at here.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Morvix.Server.Auth;

/// <summary>Issues and verifies the signed access tokens (HS256 only).</summary>
public sealed class AccessTokenService
{
    private const string FamilyClaim = "sid";

    // Verified tokens by their exact text: a player sends the same token for 15 minutes, and checking
    // it in full costs more than the rest of a request. Bounded; emptied when full.
    private const int MaxVerified = 50_000;
    private readonly ConcurrentDictionary<string, AccessTokenClaims> verified = new(StringComparer.Ordinal);
    /// <summary>
    /// With default times off, the handler adds none of its own from the system clock; Issue sets
    /// all three from the injected one.
    /// </summary>
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly AuthOptions options;
    private readonly TimeProvider time;
    private readonly SigningCredentials credentials;
    private readonly TokenValidationParameters validation;

    public AccessTokenService(IOptions<AuthOptions> options, SymmetricSecurityKey key, TimeProvider time)
    {
        this.options = options.Value;
        this.time = time;
        credentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        validation = new TokenValidationParameters
        {
            ValidIssuer = this.options.Issuer,
            ValidAudience = this.options.Audience,
            IssuerSigningKey = key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            // Expiry is checked below against the injected clock, and not at all when renewing.
            ValidateLifetime = false,
        };
    }

    /// <summary>
    /// The random Jti makes two tokens differ even when issued for the same sign-in within the same
    /// second.
    /// </summary>
    public string Issue(long playerId, Guid familyId)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = options.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + options.AccessTokenLifetime,
            SigningCredentials = credentials,
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = playerId.ToString(CultureInfo.InvariantCulture),
                [FamilyClaim] = familyId.ToString("N"),
                [JwtRegisteredClaimNames.Jti] = Guid.NewGuid().ToString("N"),
            },
        });
    }

    /// <summary>Verifies signature, algorithm, issuer and audience; expiry too unless <paramref name="allowExpired"/>.</summary>
    public async Task<AccessTokenClaims?> VerifyAsync(string token, bool allowExpired)
    {
        // The length limit comes before the look-up, so oversized text is neither parsed nor used
        // as a dictionary key.
        if (token.Length == 0 || token.Length > 4096)
        {
            return null;
        }
        if (!verified.TryGetValue(token, out var claims))
        {
            claims = await VerifySignedTokenAsync(token);
            // A failed check is not remembered, so only verified tokens take up room in the
            // dictionary.
            if (claims is null)
            {
                return null;
            }
            if (verified.Count >= MaxVerified)
            {
                // Dropping everything loses no state: the next use of a token just pays for the
                // full check again.
                verified.Clear();
            }
            verified[token] = claims;
        }
        // Times are compared after the look-up because a remembered token can expire meanwhile.
        // With the default 15 minutes, a token issued at 12:00:00 passes until just before
        // 12:15:00 and fails at 12:15:00, unless allowExpired is set.
        var now = time.GetUtcNow().UtcDateTime;
        return allowExpired || (now < claims.ExpiresAt && now >= claims.ValidFrom) ? claims : null;
    }

    private async Task<AccessTokenClaims?> VerifySignedTokenAsync(string token)
    {
        var result = await handler.ValidateTokenAsync(token, validation);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
        {
            return null;
        }
        // A valid signature is not enough: the subject must be plain decimal digits, without sign
        // or spaces, and the sign-in id 32 hex digits without hyphens, the forms Issue writes.
        if (!jwt.TryGetPayloadValue<string>(JwtRegisteredClaimNames.Sub, out var sub)
            || !long.TryParse(sub, NumberStyles.None, CultureInfo.InvariantCulture, out var playerId)
            || !jwt.TryGetPayloadValue<string>(FamilyClaim, out var sid)
            || !Guid.TryParseExact(sid, "N", out var familyId))
        {
            return null;
        }
        return new AccessTokenClaims(playerId, familyId, jwt.ValidFrom, jwt.ValidTo);
    }
}
