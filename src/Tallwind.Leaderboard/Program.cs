/*
 * Passes the arguments and console writers to LeaderboardCli, whose result becomes the exit code.
 */
using Tallwind.Leaderboard;

return LeaderboardCli.Run(args, Console.Out, Console.Error);
