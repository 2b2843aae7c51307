#!/usr/bin/env python3
"""Gives every engine file the namespace of its folder and every C# file the using directives that follow.

Run from the repository's root on any tree (it is safe to run again): each file under src/Salvo.Engine gets
`namespace Salvo.Engine.<Folder>.<Sub>;` (the root folder keeps `Salvo.Engine`), and each C# file of the
solution that reads engine types gets a `using` for each engine namespace whose types, or extension methods,
it names. Names written in full (`Salvo.Engine.Color`) are rewritten to the type's namespace. `dotnet format`
afterwards orders the directives.
"""
import os
import re
import sys

ENGINE = os.path.join("src", "Salvo.Engine")
ROOTS = ["src", "tests", "bench", "packaging"]
ROOT_NAMESPACE = "Salvo.Engine"

TYPE = re.compile(r"^\s*(?:\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*"
                  r"(?:class|struct|interface|enum|delegate\s+[\w<>\[\]?,. ]+?|record(?:\s+(?:struct|class))?)\s+(\w+)", re.M)
EXTENSION = re.compile(r"public static [\w<>\[\]?,. ]+? (\w+)(?:<[^>]*>)?\(\s*this\b")
NAMESPACE = re.compile(r"^namespace\s+([\w.]+)\s*;", re.M)
# Types of the backend's library whose names the engine also uses. Before the engine had namespaces of its own,
# an engine file's unqualified name meant the engine's type over an imported one; an alias keeps it so.
LIBRARY_TYPES = {
    "Raylib_cs": {"AudioStream", "BoundingBox", "Camera2D", "Camera3D", "Color", "Font", "GlyphInfo", "Image", "Material",
                  "MaterialMap", "Mesh", "Model", "Music", "Ray", "Rectangle", "RenderTexture2D", "Shader", "Sound", "Texture2D",
                  "Transform", "Wave", "BlendMode", "KeyboardKey", "MouseButton", "GamepadButton", "GamepadAxis", "ConfigFlags"},
}
USING = re.compile(r"^using\s+(?:static\s+)?([\w.]+)\s*;\s*$", re.M)


def cs_files(root):
    for folder, dirs, files in os.walk(root):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in sorted(files):
            if name.endswith(".cs"):
                yield os.path.join(folder, name)


def engine_namespace(path):
    parts = os.path.relpath(os.path.dirname(path), ENGINE).split(os.sep)
    return ".".join([ROOT_NAMESPACE] + [p for p in parts if p != "."])


def code_only(text):
    """The text without comments and string literals, so that names in them are not counted as uses."""
    text = re.sub(r"/\*.*?\*/", " ", text, flags=re.S)
    text = re.sub(r"//[^\n]*", " ", text)
    text = re.sub(r'@"(?:[^"]|"")*"', '""', text)
    text = re.sub(r'"(?:\\.|[^"\\\n])*"', '""', text)
    return text


def main():
    if not os.path.isdir(ENGINE):
        sys.exit("engine-namespaces: run me from the repository's root")

    # 1. Each engine file takes its folder's namespace; note where each engine type and extension method lives.
    owner = {}
    extensions = {}
    for path in cs_files(ENGINE):
        text = open(path, encoding="utf-8").read()
        namespace = engine_namespace(path)
        changed = NAMESPACE.sub(f"namespace {namespace};", text, count=1)
        if changed != text:
            open(path, "w", encoding="utf-8").write(changed)
        code = code_only(changed)
        for name in TYPE.findall(code):
            owner.setdefault(name, namespace)
        for name in EXTENSION.findall(code):
            extensions.setdefault(name, set()).add(namespace)
    namespaces = sorted(set(owner.values()) | {n for s in extensions.values() for n in s})

    # 2. Every file that reads the engine gets the using directives of the namespaces whose names it uses.
    full_name = re.compile(r"\bSalvo\.Engine\.(\w+)\b")
    for root in ROOTS:
        for path in cs_files(root):
            text = open(path, encoding="utf-8").read()
            own = NAMESPACE.search(text)
            own = own.group(1) if own else ""
            usings = set(USING.findall(text))
            # Names written in full point at the type's own namespace.
            def qualify(match):
                name = match.group(1)
                if name in owner and owner[name] != ROOT_NAMESPACE:
                    return f"{owner[name]}.{name}"
                return match.group(0)

            original = text
            text = full_name.sub(qualify, text)
            reads_engine = own.startswith(ROOT_NAMESPACE) or any(u.startswith(ROOT_NAMESPACE) for u in usings)
            if not reads_engine:
                if text != original:
                    open(path, "w", encoding="utf-8").write(text)
                continue
            code = code_only(text)
            words = set(re.findall(r"\b[A-Za-z_]\w*\b", code))
            needed = set()
            for word in words:
                if word in owner:
                    needed.add(owner[word])
                for namespace in extensions.get(word, ()):
                    needed.add(namespace)
            needed -= {ROOT_NAMESPACE}
            # A file inside a namespace sees that namespace and those around it without a directive.
            needed = {n for n in needed if not (own == n or own.startswith(n + "."))}
            missing = sorted(n for n in needed if n not in usings)
            aliases = []
            if own.startswith(ROOT_NAMESPACE):
                for library, types in LIBRARY_TYPES.items():
                    if library in usings:
                        for word in sorted(words & types):
                            if word in owner and not re.search(rf"^using\s+{word}\s*=", text, re.M):
                                aliases.append(f"using {word} = {owner[word]}.{word};")
            if not missing and not aliases:
                if text != original:
                    open(path, "w", encoding="utf-8").write(text)
                continue
            lines = text.split("\n")
            last_using = max((i for i, line in enumerate(lines) if re.match(r"^using\s+(?!static\b)[\w.]+\s*;", line)), default=-1)
            added = [f"using {n};" for n in missing] + aliases
            if last_using >= 0:
                lines[last_using + 1:last_using + 1] = added
            else:
                lines[0:0] = added + [""]
            open(path, "w", encoding="utf-8").write("\n".join(lines))


if __name__ == "__main__":
    main()
