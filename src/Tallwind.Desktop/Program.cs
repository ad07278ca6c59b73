/*
 * Runs the command line, first attaching a console when WindowsConsole.Prints asks for one.
 */
using Tallwind.Desktop;

if (WindowsConsole.Prints(args))
{
    WindowsConsole.Attach();
}
return Cli.Run(args, DesktopHost.Play);
