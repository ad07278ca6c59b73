using Tallwind.Desktop;

return Cli.Run(args, DesktopHost.Play);
