Console.WriteLine("bench: being built");
