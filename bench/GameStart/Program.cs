using Morvix.GameStart;

// serve PORT FOLDER: the hub's local game server alone, until stdin closes (for wrk beside nginx).
// tap BASE_URL [ROUNDS]: the Ludo token button to the game page loaded, files cached, browser warm.
return args switch
{
    ["serve", var port, var folder] => await ServeCommand.RunAsync(int.Parse(port), folder),
    ["tap", var baseUrl] => await TapCommand.RunAsync(baseUrl, 20),
    ["tap", var baseUrl, var rounds] => await TapCommand.RunAsync(baseUrl, int.Parse(rounds)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: serve PORT FOLDER | tap BASE_URL [ROUNDS]");
    return 2;
}
