/*
 * Takes the wallet's calls from body to service: each handler reads its fields, returns the
 * reader's error if one cannot be read, and passes on the service's ApiResponse unchanged. The
 * player comes from the call, not from the body fields read here. A null number is refused here,
 * while null text goes on as "" for the service to judge.
 */
using Morvix.Server.Api;
using Morvix.Server.Domain.CashOut;
using Morvix.Server.Domain.Exchange;
using Morvix.Server.Domain.Redeem;
using Morvix.Server.Domain.Referrals;

namespace Morvix.Server.Endpoints;

/// <summary>Exchange, cash-out, redeem codes and the referrer.</summary>
public static class WalletEndpoints
{
    public static void MapWalletEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<ExchangeService>("exchange-user-coins", ExchangeAsync);
        // Places a cash-out request, despite the "get" in its name.
        routes.MapApi<CashOutService>("get-cash-withdrawals", CashOutAsync);
        routes.MapApi<RedeemService>("get-redeem-code-reward", RedeemAsync);
        routes.MapApi<ReferralService>("set-referrer-code", SetReferrerAsync);
    }

    public static async Task<ApiResponse> ExchangeAsync(ApiCall call, ExchangeService exchange)
    {
        // Reading stops at the first failure, and the three reads share one error variable, so the
        // error returned belongs to the field that failed.
        if (!call.Body.TryGetInt("coin_amount", out var amount, out var error)
            || !call.Body.TryGetInt("from_coin", out var from, out error)
            || !call.Body.TryGetInt("to_coin", out var to, out error))
        {
            return error;
        }
        // Only null is caught here: a coin_amount of 0 or -5 still reaches the service.
        if (amount is null || from is null || to is null)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "\"coin_amount\", \"from_coin\" and \"to_coin\" are required.");
        }
        return await exchange.ExchangeAsync(call.PlayerId, amount.Value, from.Value, to.Value, call.Aborted);
    }

    public static async Task<ApiResponse> CashOutAsync(ApiCall call, CashOutService cashOuts)
    {
        if (!call.Body.TryGetInt("coin_amount", out var amount, out var error)
            || !call.Body.TryGetInt("method", out var method, out error)
            || !call.Body.TryGetText("account_info", out var account, out error))
        {
            return error;
        }
        // account_info is left out of this check, so a request without it still reaches the
        // service.
        if (amount is null || method is null)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "\"coin_amount\" and \"method\" are required.");
        }
        return await cashOuts.RequestAsync(call.PlayerId, amount.Value, method.Value, account ?? "", call.Aborted);
    }

    public static async Task<ApiResponse> RedeemAsync(ApiCall call, RedeemService redeem)
    {
        if (!call.Body.TryGetText("code", out var code, out var error))
        {
            return error;
        }
        // RemoteIpAddress is null when the connection has no IP address; such callers all go in as
        // "unknown".
        var address = call.Http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return await redeem.RedeemAsync(call.PlayerId, address, code ?? "", call.Aborted);
    }

    public static async Task<ApiResponse> SetReferrerAsync(ApiCall call, ReferralService referrals)
    {
        if (!call.Body.TryGetText("referrer_code", out var code, out var error))
        {
            return error;
        }
        return await referrals.SetReferrerAsync(call.PlayerId, code ?? "", call.Aborted);
    }
}
