/*
 * Passes the arguments and console writers to `App.Run` and returns its exit code.
 */
using Salvo;

return App.Run(args, Console.Out, Console.Error);
