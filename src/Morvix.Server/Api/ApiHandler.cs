namespace Morvix.Server.Api;

/// <summary>The handler of one "api/ajax/..." endpoint.</summary>
public delegate Task<ApiResponse> ApiHandler(ApiCall call);
