using Quorvel.AdServer;

// Standalone: dotnet Quorvel.AdServer.dll --urls URL[;URL] --data-dir DIR [--postgres CONNSTRING] ... (--help lists them all)
return await ServerCommand.RunAsync(args);
