/*
 * Hands the arguments and Launcher.Run to CommandLine, whose result becomes the process's exit
 * code.
 */
using Tirra;

return CommandLine.Invoke(args, Launcher.Run);
