global using Orvane.Rpc.Tests.Support;
global using Xunit;
