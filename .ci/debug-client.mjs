// Drives the game's script debugger with the Debug Adapter Protocol's own test client, as an editor would: it
// starts the game with a test run that taps the tide pool, is refused without the token and with a wrong one,
// attaches on loopback with the token the game wrote to its data folder, stops at a breakpoint in the board's rules,
// reads the stack and the locals, steps, continues and checks that the game went on.
//
//   node debug-client.mjs CLIENT_DIR PORT SCRIPTS_DIR DATA_DIR GAME_COMMAND...
import { createRequire } from "node:module";
import { spawn } from "node:child_process";
import { readFileSync } from "node:fs";
import net from "node:net";
import path from "node:path";

const [clientDir, portText, scriptsDir, dataDir, ...gameCommand] = process.argv.slice(2);
const port = Number(portText);
const { DebugClient } = createRequire(path.join(clientDir, "package.json"))("@vscode/debugadapter-testsupport");

const rules = path.join(scriptsDir, "m2", "items.trelk");
// The first line of the generator's tap, and the one after it.
const line = readFileSync(rules, "utf8").split("\n").findIndex((l) => l.startsWith("func void tap_generator(")) + 2;

function fail(message) {
    throw new Error(message);
}

function check(condition, message) {
    if (!condition) fail(message);
    console.log("ok: " + message);
}

// The game writes a fresh token beside its other developer files as its debug server starts.
function token() {
    try {
        return readFileSync(path.join(dataDir, "script_debug_token"), "utf8").trim();
    } catch {
        return "";
    }
}

// An attach the game must refuse: the answer says why, and the game closes the connection.
async function refused(args, reason) {
    const dc = new DebugClient("node", "unused", "trelk");
    dc.defaultTimeout = 20000;
    await dc.start(port);
    await dc.initializeRequest({ adapterID: "trelk", linesStartAt1: true, columnsStartAt1: true, pathFormat: "path" });
    const closed = new Promise((resolve) => dc._socket.once("close", resolve));
    const answer = await dc.attachRequest(args).then(
        () => fail(`an attach with ${JSON.stringify(args)} was admitted`),
        (e) => e.message,
    );
    check(answer.includes(reason), `an attach with ${JSON.stringify(args)} is refused: ${answer}`);
    await Promise.race([closed, new Promise((_, no) => setTimeout(() => no(new Error("the game kept a refused client")), 20000))]);
    check(true, "and the game closed the connection");
}

async function listening(deadline) {
    while (Date.now() < deadline) {
        const up = await new Promise((resolve) => {
            const socket = net.createConnection(port, "127.0.0.1");
            socket.once("connect", () => resolve(socket));
            socket.once("error", () => resolve(null));
        });
        if (up) return up;
        await new Promise((r) => setTimeout(r, 250));
    }
    fail(`nothing listens on 127.0.0.1:${port}`);
}

function status() {
    try {
        return JSON.parse(readFileSync(path.join(dataDir, "atf_status.js"), "utf8")).entries;
    } catch {
        return [];
    }
}

const game = spawn(gameCommand[0], gameCommand.slice(1), { stdio: ["ignore", "ignore", "pipe"] });
let gameErrors = "";
game.stderr.on("data", (d) => (gameErrors += d));
let gameExit = null;
game.on("exit", (code) => (gameExit = code));

const dc = new DebugClient("node", "unused", "trelk");
dc.defaultTimeout = 60000;
let code = 0;
try {
    // The server starts with the game's script machine, a moment after the window opens.
    const probe = await listening(Date.now() + 120000);
    probe.destroy();
    check(/^[0-9a-f]{64}$/.test(token()), "the game wrote its token to its data folder");
    await refused({}, 'no "token" argument');
    await refused({ token: "0".repeat(64) }, "is not this game's");
    await dc.start(port);
    const init = await dc.initializeRequest({ adapterID: "trelk", linesStartAt1: true, columnsStartAt1: true, pathFormat: "path" });
    check(init.success && init.body.supportsConfigurationDoneRequest, "initialize answers with its capabilities");
    const initialized = dc.waitForEvent("initialized");
    check((await dc.attachRequest({ token: token() })).success, "attach with the token");
    await initialized;
    const set = await dc.setBreakpointsRequest({ source: { path: rules }, breakpoints: [{ line }] });
    check(set.body.breakpoints.length === 1 && set.body.breakpoints[0].line === line, `a breakpoint at m2/items.trelk:${line}`);
    await dc.configurationDoneRequest();

    const stopped = await dc.waitForEvent("stopped", 240000);
    check(stopped.body.reason === "breakpoint", "the tap on the tide pool stops at the breakpoint");
    const threadId = stopped.body.threadId;
    const threads = await dc.threadsRequest();
    check(threads.body.threads.some((t) => t.id === threadId), "the stopped fiber is among the threads");

    const stack = await dc.stackTraceRequest({ threadId });
    const top = stack.body.stackFrames[0];
    check(top.name.includes("tap_generator") && top.line === line, `the top frame is tap_generator at line ${line}`);
    check(top.source && top.source.path && top.source.path.endsWith(path.join("m2", "items.trelk")), "its source is the rules file");

    const scopes = await dc.scopesRequest({ frameId: top.id });
    const locals = scopes.body.scopes[0];
    const variables = await dc.variablesRequest({ variablesReference: locals.variablesReference });
    const names = variables.body.variables.map((v) => v.name);
    check(names.includes("m") && names.includes("p"), `the locals name the board and the cell (${names.join(", ")})`);

    const [, stepped] = await Promise.all([dc.nextRequest({ threadId }), dc.waitForEvent("stopped")]);
    check(stepped.body.reason === "step", "next stops again");
    const after = (await dc.stackTraceRequest({ threadId })).body.stackFrames[0];
    check(after.line === line + 1 && after.name.includes("tap_generator"), `the step lands on line ${line + 1}`);

    check((await dc.continueRequest({ threadId })).success, "continue");
    const deadline = Date.now() + 60000;
    while (!status().some((e) => e.message === "=== DONE ===") && Date.now() < deadline && gameExit === null)
        await new Promise((r) => setTimeout(r, 250));
    const entries = status();
    check(entries.some((e) => e.message === "tapped the tide pool"), "the game went on: the tap gave its find");
    check(!entries.some((e) => e.error === 1), "the test run reported no failure");
    await dc.disconnectRequest({});
} catch (e) {
    console.error("debug check: " + e.message);
    for (const e of status()) console.error(`  #${e.id} ${e.message.split("\n")[0]}`);
    const said = gameErrors.split("\n").filter((l) => l.startsWith("tirra:"));
    if (said.length) console.error(said.join("\n"));
    code = 1;
} finally {
    if (gameExit === null) {
        game.kill("SIGTERM");
        const killer = setTimeout(() => game.kill("SIGKILL"), 20000);
        await new Promise((r) => game.once("exit", r));
        clearTimeout(killer);
    }
}
process.exit(code);
