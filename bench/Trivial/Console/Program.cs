// Prints the line the launch harness waits for, as the game prints its first state line, and ends.
System.Console.WriteLine("{\"scene\":\"trivial\",\"frame\":1}");
