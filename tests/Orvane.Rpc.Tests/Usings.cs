global using Xunit;
global using Orvane.Rpc.Tests.Support;
