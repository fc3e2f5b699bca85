Console.WriteLine("levels tool: being built");
